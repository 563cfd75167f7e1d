/*
 * Checks what a field sends when it plays in a room, by handing FieldFixture a RecordingRoom and
 * reading the calls and events it stored. The recording room does not deliver them, so whatever
 * depends on a message coming back has not happened yet when the assertions run. A test that needs
 * the answer calls the receiving method itself.
 */
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.Field;

/// <summary>Online, the field announces its moves through the room instead of doing them on the spot.</summary>
public class OnlineFieldTests
{
    [Fact]
    public void A_placement_tells_the_opponent_which_deck_hero_stands_on_which_slot()
    {
        var room = new RecordingRoom();
        using var f = new FieldFixture(room: room);
        f.TapCard(1);
        int slot = Assert.Single(f.Gm.GameSpawnHeroes).Key;
        var call = Assert.Single(room.Calls, c => c.Method == PVPGameManager.SpawnHeroCall);
        Assert.Equal(RemoteTarget.Others, call.Target);
        // The first argument is the deck index, which equals the number of the tapped card; the
        // second is the slot the hero landed on.
        Assert.Equal(new object?[] { 1, slot }, call.Args);
    }

    [Fact]
    public void An_equal_merge_announces_its_special_to_everyone_instead_of_casting_it_here()
    {
        var room = new RecordingRoom();
        using var f = new FieldFixture(room: room);
        f.PlaceAt(FieldFixture.Ironbell, 0);
        f.PlaceAt(FieldFixture.Ironbell, 4);
        var survivor = f.Gm.GameSpawnHeroes[4];
        float cast = survivor.TimeCast;
        // Read before the drag, because the special is announced under the number that is current
        // at that moment.
        int id = f.Gm.PhotonID;
        // The two placements above were announced too; dropping them leaves only what the merge
        // sends.
        room.Calls.Clear();

        f.DragSlot(0, 4);

        Assert.Equal(cast, survivor.TimeCast);
        var special = Assert.Single(room.Calls, c => c.Method == PVPGameManager.NetworkSpawnCall);
        Assert.Equal(RemoteTarget.AllViaServer, special.Target);
        Assert.Equal(new object?[] { 4, id, true }, special.Args);
        var finish = Assert.Single(room.Calls, c => c.Method == PVPGameManager.FinishMergeCall);
        // Target slot first, then the slot the dragged hero left.
        Assert.Equal(new object?[] { 4, 0, 1 }, finish.Args);

        // The relayed call comes back from this client: the own hero casts it with that number.
        f.Gm.NetworkSpawn(4, id, true, room.LocalPlayer);
        Assert.True(survivor.TimeCast > cast);
    }

    [Fact]
    public void An_own_castle_hit_publishes_its_HP_and_a_fallen_castle_raises_the_end_event()
    {
        var room = new RecordingRoom();
        using var f = new FieldFixture(room: room);
        // With isAlly false the damage goes to this client's own castle, whose new HP is then
        // found in the local player's properties.
        f.Gm.ModifyCastleHP(50f, 0f, isAlly: false);
        Assert.True(room.LocalPlayer.CustomProperties.TryGet<float>(PVPGameManager.HPProperty, out float hp));
        Assert.Equal(f.Gm.AllyCastleHP, hp);

        f.Gm.ModifyCastleHP(f.Gm.EnemyCastleHP + 5f, 0f, isAlly: true);
        var end = Assert.Single(room.Events);
        Assert.Equal(Constants.PVPEndedEvent, end.Code);
        Assert.Equal((int)GameResultStatus.Won, end.Content);
        Assert.Equal(EventReceivers.All, end.Receivers);
        Assert.Null(f.Gm.LastResult); // the match ends when the event arrives
    }
}
