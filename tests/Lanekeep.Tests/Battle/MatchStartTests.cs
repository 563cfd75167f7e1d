/*
 * Follows a match from the making of its scene through the versus screen to its start, and checks
 * what that writes to the screen, the profile, the analytics and the room. Tests that prepare the
 * profile or a service build the fixture with start: false and then run the host until the manager
 * reports IsReady. Online tests with their own values fill a TwoPlayerRoom before they build the
 * fixture, because the start reads the room's properties.
 */
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Battle;

/// <summary>
/// Covers offline, ranked and online starts, including an online start that has to be given up.
/// </summary>
public class MatchStartTests
{
    [Fact]
    public void Versus_screen_shows_both_names_and_trophies_and_the_music_follows_four_seconds_later()
    {
        // Held back so that the name is in the profile before the versus screen reads it.
        using var f = new BattleFixture(start: false);
        f.Data.UserName = "Ada";
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        var gm = f.Gm;
        var ai = f.Gm.EnemyAI!;
        Assert.True(gm.IsVersusScreenVisible);
        Assert.Equal("Ada", gm.VSPlayerNameText!.Text);
        Assert.Equal(f.Data.Trophies.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.VSPlayerTrophiesText!.Text);
        Assert.Equal(ai.AIInfo.Name, gm.VSEnemyNameText!.Text);
        Assert.False(string.IsNullOrEmpty(gm.VSEnemyNameText.Text));
        Assert.Equal(ai.AIInfo.Trophies.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.VSEnemyTrophiesText!.Text);
        Assert.Equal(ai.AIInfo.MaxHP, gm.EnemyCastleHP);
        // The enemy castle starts at full health, with the computer's own maximum rather than the
        // player's.
        Assert.Equal(gm.EnemyCastleHP, gm.EnemyMaxHP);
        Assert.True(gm.EnemyCastleHP > 0f);

        var music = AudioManager.Instance![Constants.MusicKey]!;
        Assert.True(AudioManager.Instance[Constants.VersusScreenSoundKey]!.IsPlaying);
        // The two runs bracket the four seconds: still silent at 3.8 s, playing by 4.2 s.
        f.Host.RunFor(3.8f);
        Assert.False(music.IsPlaying);
        f.Host.RunFor(0.4f);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_versus_screen_shows_the_first_deck_hero_and_hides_an_empty_picture()
    {
        using var f = new BattleFixture(start: false);
        // A first launch brings the starter deck; this test builds its own.
        foreach (var h in f.Data.V2HeroDatas) h.Progress()[f.Data.CurrentPreset] = -1;
        var hero = f.Data.V2HeroDatas[1];
        // Progress() holds one deck slot per preset, with -1 for a hero outside the deck. Slots 0
        // and 1 stay empty here, so the first deck hero is the first one found and not whoever
        // stands in slot 0.
        hero.Progress()[f.Data.CurrentPreset] = 2;
        // Stops as soon as the manager exists, before it is ready, so that SpriteLookup can be
        // replaced before the versus screen asks for its pictures.
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is not null, 60));
        var asked = new List<string>();
        var picture = new Lanekeep.Engine.Rendering.Sprite("p", new Lanekeep.Engine.Rendering.Texture("t", 4, 4), 0, 0, 4, 4);
        // Each key is noted in the order it is asked for, which lets the test check the player's
        // picture first and the computer's second.
        f.Gm.SpriteLookup = key => { asked.Add(key); return picture; };
        Assert.True(f.Host.RunUntil(() => f.Gm.IsReady, 60));
        Assert.Equal(hero.CurrentPromotion.Thumbnail, asked[0]);
        Assert.Same(picture, f.Gm.VSPlayerHeroDisplay!.Sprite);
        Assert.True(f.Gm.VSPlayerHeroDisplay.GameObject.ActiveSelf);
        // The computer's picture is its first deck hero's.
        Assert.Equal(new[] { hero.CurrentPromotion.Thumbnail, f.Gm.EnemyAI!.GetFirstHero() }, asked);
        Assert.True(f.Gm.VSEnemyHeroDisplay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_new_player_is_called_You_on_the_versus_screen()
    {
        using var f = new BattleFixture(tutorialLevel: 0);
        Assert.Equal("You", f.Gm.VSPlayerNameText!.Text);
    }

    /// <summary>
    /// A ranked start takes 2 trophies from 100. From 1 it leaves 0, so the count does not go
    /// negative, and practice takes nothing.
    /// </summary>
    [Theory]
    [InlineData(MatchKind.Practice, 100, 100)]
    [InlineData(MatchKind.Ranked, 100, 98)]
    [InlineData(MatchKind.Ranked, 1, 0)]
    public void A_ranked_match_books_the_trophy_loss_at_its_start(MatchKind kind, int trophies, int expected)
    {
        using var f = new BattleFixture(kind, start: false);
        // Has to be set before the run, because the loss is booked on the way to IsReady.
        f.Data.Trophies = trophies;
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        Assert.Equal(expected, f.Data.Trophies);
    }

    [Theory]
    [InlineData(MatchKind.Practice, 0)]
    [InlineData(MatchKind.Ranked, 1)]
    [InlineData(MatchKind.Online, 1)]
    public void Only_matches_that_count_report_their_start(MatchKind kind, int events)
    {
        using var f = new BattleFixture(kind, start: false);
        // The recorder must be in place before the start is run, or the event would go to the
        // service it replaces.
        var analytics = new Lanekeep.Engine.Services.Analytics.RecordingAnalytics();
        f.Host.Services.Provide<Lanekeep.Engine.Services.Analytics.IAnalytics>(analytics);
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        Assert.Equal(events, analytics.Events.Count);
        // Name and payload are compared as one pair. For practice the list is empty and this check
        // passes by itself, so the count above carries that case.
        Assert.All(analytics.Events, e => Assert.Equal(("GameStart", null), (e.Name, e.Payload)));
    }

    [Fact]
    public void Ready_is_set_when_the_scene_is_made_and_cleared_a_second_after_the_start()
    {
        using var f = new BattleFixture(MatchKind.Online);
        var props = f.Room!.LocalPlayer.CustomProperties;
        Assert.True(props.TryGet<bool>("Ready", out bool ready) && ready);
        f.Host.RunFor(1.1f);
        // The flag is set to false, not removed: the key must still be found after the second has
        // passed.
        Assert.True(props.TryGet<bool>("Ready", out ready));
        Assert.False(ready);
    }

    [Fact]
    public void An_online_start_takes_the_opponent_and_the_match_length_from_the_room()
    {
        var room = new TwoPlayerRoom();
        // Time and seed must have the exact types float and int; the rows of BadRoomValues show
        // what happens otherwise.
        room.SetRoomProperties(new PropertyTable { { "Time", 90f }, { "Seed", 7 } });
        using var f = new BattleFixture(MatchKind.Online, room: room);
        Assert.Equal(90f, f.Data.PVPGameDuration);
        Assert.Equal("Rival", f.Gm.VSEnemyNameText!.Text);
        Assert.Equal("321", f.Gm.VSEnemyTrophiesText!.Text);
        // The other player's stored CurrentLevel is 4 and the display adds one. The castle level
        // is used as stored, so 2 gives the health of level 2.
        Assert.Equal("5", f.Gm.EnemyLevelDisplay!.Text);
        Assert.Equal(f.Data.GetCastleMaxHPAtLevel(2), f.Gm.EnemyMaxHP);
        Assert.Equal(2000, f.Gm.PhotonID);
    }

    /// <summary>
    /// Pairs of seed and time, both unusable in each row: missing, text, a float seed with an int
    /// time, a bool seed with NaN. The 90 in the third row is a sensible length but an int, and is
    /// still refused.
    /// </summary>
    public static TheoryData<object?, object?> BadRoomValues => new()
    {
        { null, null },
        { "seven", "ninety" },
        { 7.5f, 90 },
        { true, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadRoomValues))]
    public void A_missing_or_ill_typed_seed_or_time_falls_back_and_logs(object? seed, object? time)
    {
        var room = new TwoPlayerRoom();
        var props = new PropertyTable();
        // A null stands for a key that is left out, not for a key holding null.
        if (seed is not null) props.Set("Seed", seed);
        if (time is not null) props.Set("Time", time);
        room.SetRoomProperties(props);
        // The 150 s given here are the length that must survive, and the log has to name them as
        // the fallback.
        using var f = new BattleFixture(MatchKind.Online, matchSeconds: 150f, room: room);
        Assert.True(f.Gm.IsReady);
        Assert.Equal(150f, f.Data.PVPGameDuration);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("seed 0", StringComparison.Ordinal));
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("using 150 s", StringComparison.Ordinal));
    }

    [Fact]
    public void An_online_start_without_an_opponent_leaves_the_room_and_never_starts_the_clock()
    {
        // With one player the room holds nobody to play against.
        var room = new TwoPlayerRoom(players: 1);
        // The start is not awaited, since this match never becomes ready; half a second of frames
        // is enough to see it given up.
        using var f = new BattleFixture(MatchKind.Online, room: room, start: false);
        f.Host.RunFor(0.5f);
        var gm = f.Gm;
        Assert.False(gm.IsReady);
        Assert.False(gm.IsVersusScreenVisible);
        // Exactly one leave: a repeated call would raise the count to 2.
        Assert.Equal(1, room.LeaveCount);
        // The run's room manager shows it on its disconnection panel.
        var rooms = Lanekeep.Game.Online.PhotonManager.Instance!;
        Assert.True(rooms.IsDisconnectShown);
        Assert.Equal("This match is no longer available", rooms.DisconnectText!.Text);
    }
}
