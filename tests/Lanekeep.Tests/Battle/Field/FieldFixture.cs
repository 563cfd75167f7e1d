using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.Field;

/// <summary>
/// A started practice battle past its versus screen, on a 540 × 960 screen, with the deck and profile the test
/// asks for set before the scene first runs.
/// </summary>
internal sealed class FieldFixture : IDisposable
{
    public const string Ironbell = "Ironbell Squire", Wren = "Wren Longbow";

    private readonly BattleFixture battle;

    public FieldFixture(int tutorialLevel = 3, Action<DataManager>? setup = null, string[]? deck = null, IRoomService? room = null)
    {
        battle = new BattleFixture(room is null ? MatchKind.Practice : MatchKind.Online, tutorialLevel: tutorialLevel, room: room, start: false);
        Host.Module<Screen>().SetSize(540, 960);
        Deck(deck ?? new[] { Ironbell, Wren });
        setup?.Invoke(Data);
        Assert.True(Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        battle.SkipVersusScreen();
        Host.StepFrames(2);
    }

    public HeadlessHost Host => battle.Host;
    public ScriptedInput Input => battle.Input;
    public DataManager Data => battle.Data;
    public PVPGameManager Gm => battle.Gm;

    public HeroData Hero(string name) => Data.V2HeroDatas.First(h => h.DisplayName == name);

    /// <summary>Deck slots 0, 1 … hold these heroes (unlocked at level 0); every other hero leaves the preset.</summary>
    public void Deck(params string[] names)
    {
        int preset = Data.CurrentPreset;
        foreach (var h in Data.V2HeroDatas) h.Progress()[preset] = -1;
        for (int i = 0; i < names.Length; i++)
        {
            var h = Hero(names[i]);
            h.Progress()[preset] = i;
            h.HeroLevel = 0;
        }
    }

    /// <summary>Places a hero through the controller and returns its slot.</summary>
    public int Place(string name)
    {
        var before = new HashSet<int>(Gm.GameSpawnHeroes.Keys);
        Assert.True(Gm.SpawnHeroMerge(Hero(name)));
        foreach (var k in Gm.GameSpawnHeroes.Keys) if (!before.Contains(k)) return k;
        throw new InvalidOperationException("No new slot.");
    }

    /// <summary>Moves a placed hero to a given slot, so a test knows where everything stands.</summary>
    public int PlaceAt(string name, int slot)
    {
        int at = Place(name);
        if (at == slot) return slot;
        Assert.False(Gm.GameSpawnHeroes.ContainsKey(slot));
        DragSlot(at, slot);
        Assert.True(Gm.GameSpawnHeroes.ContainsKey(slot));
        return slot;
    }

    public Transform Slot(int i) => Gm.HeroPositions.GetChild(i);

    public MergeTester Tester(int i) => Slot(i).GameObject.GetComponent<MergeTester>()!;

    public Vector2 ScreenOf(Vector3 world) => Camera.Main!.WorldToScreenPoint(world);

    public Vector2 SlotScreen(int i) => ScreenOf(Slot(i).Position);

    public void DragSlot(int from, int to, int frames = 6)
    {
        Input.Drag(SlotScreen(from), SlotScreen(to), frames);
        Host.StepFrames(frames + 4);
    }

    public HeroCardSpawner Card(int i) => Gm.HeroCards[i];

    public Vector2 CardScreen(int i)
    {
        var rt = Card(i).GameObject.GetComponent<RectTransform>()!;
        var canvas = rt.GameObject.GetComponentInParent<Canvas>()!;
        return canvas.CanvasToScreen(rt.DrawRect.Center);
    }

    public void TapCard(int i)
    {
        Input.Tap(CardScreen(i));
        Host.StepFrames(3);
    }

    /// <summary>The text of the refusal notice.</summary>
    public string Notice => Gm.NotEnoughResourcesText!.GetComponentInChildren<Label>(includeInactive: true)!.Text;

    public static RoomPlayer Me => new(1, "me", "Me", isLocal: true);
    public static RoomPlayer Them => new(2, "them", "Them", isLocal: false);

    public void Dispose() => battle.Dispose();
}
