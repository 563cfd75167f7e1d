using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Services;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle;

public enum MatchKind { Practice, Ranked, Online }

/// <summary>
/// A booted game on a headless host, up to a started battle: no art, silent one-second clips for the sounds the
/// battle plays, the authored content, and the kind of match asked for.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public BattleFixture(MatchKind kind = MatchKind.Practice, float matchSeconds = 180f, int tutorialLevel = 3,
        IRoomService? room = null, bool dev = false, bool start = true, ArtBook? art = null)
    {
        Host = new HeadlessHost();
        Input = new ScriptedInput(Host);
        if (room is not null) Host.Services.Provide(room);
        else if (kind == MatchKind.Online) Host.Services.Provide<IRoomService>(Room = new TwoPlayerRoom());
        if (room is TwoPlayerRoom r) Room = r;
        PlatformServices.ProvideOffline(Host);
        // A room means a network: without one the room manager would put up its no-internet panel over the battle.
        if (Host.Services.Get<IRoomService>() is not OfflineRoomService && Host.Services.Get<Lanekeep.Engine.Platform.IDevice>() is Lanekeep.Engine.Platform.HeadlessDevice device)
            device.SimulatedReachability = Lanekeep.Engine.Platform.Reachability.ViaLocalArea;
        Host.Services.Provide(art ?? new ArtBook());
        var content = ContentLoader.LoadDefault();
        content.DataManager.PVPGameDuration = matchSeconds;
        Host.Services.Provide(content);
        Data = content.DataManager;

        var library = Host.Module<AudioModule>().Library;
        foreach (var key in new[] { Constants.MusicKey, Constants.VersusScreenSoundKey, Constants.SelectUIKey, Constants.NoResourcesKey })
            library.Add(AudioClip.Silent(key, 1f));

        GameApp.Boot(Host, new GameLaunch(Scene: Constants.PVPScene, Dev: dev), new SoundBook());
        // After the boot, which treats a direct battle's first match as done; the scene builds on the next frame.
        Data.TutorialLevel = tutorialLevel;
        PVPGameManager.IsVsAI = kind != MatchKind.Online;
        PVPGameManager.CanGainGold = kind != MatchKind.Practice;
        if (start) Assert.True(Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public DataManager Data { get; }
    public TwoPlayerRoom? Room { get; }

    public PVPGameManager Gm => PVPGameManager.Instance ?? throw new InvalidOperationException("No battle controller.");

    /// <summary>Steps past the versus screen so the battle's frame update runs.</summary>
    public void SkipVersusScreen() => Assert.True(Host.RunUntil(() => !Gm.IsVersusScreenVisible, 1000));

    public void Press(Key key)
    {
        Input.PressKey(key);
        Host.StepFrames(3);
    }

    public void Dispose() => Host.Dispose();
}
