using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.AI;
using Lanekeep.Game.Battle.Ports;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle.Autoplay;

/// <summary>
/// Plays the local side of a battle by the computer opponent's own decision rules (deploy, merge, cast), with
/// the player's deck on the player's levels, so a whole match runs without a person: for tests, benchmarks and
/// watching the balance.
/// </summary>
public sealed class AutoplayDriver : Behaviour
{
    /// <summary>Tuning of the local side; null copies the opponent's.</summary>
    public AIData? Tuning;

    /// <summary>Seconds from the start of play to the first decision.</summary>
    public float FirstDecisionDelay = 2f;

    public ComputerPlayer? Side { get; private set; }

    public PVPGameManager? Manager { get; private set; }

    public static AutoplayDriver Attach(PVPGameManager gm, AIData? tuning = null)
    {
        var d = gm.GameObject.GetComponent<AutoplayDriver>() ?? gm.GameObject.AddComponent<AutoplayDriver>();
        d.Manager = gm;
        d.Tuning = tuning;
        // A battle already under way gets its side built now, between frames: the first frame only starts it.
        if (gm.IsReady && Constants.CurrentSceneType == SceneTypeEnum.PVP) d.Side ??= d.Build(gm);
        return d;
    }

    protected override void Update()
    {
        var gm = Manager ??= PVPGameManager.Instance;
        if (gm is null || !gm.IsReady || gm.IsVersusScreenVisible || gm.IsResultScreenVisible || gm.IsQuitConfirmVisible) return;
        if (Constants.CurrentSceneType != SceneTypeEnum.PVP) return;
        if (!started) Begin(gm);
        Side!.UpdateAI();
    }

    private bool started;

    // The side's clocks start with its first frame of play, wherever it was built.
    private void Begin(PVPGameManager gm)
    {
        var side = Side ??= Build(gm);
        started = true;
        foreach (var entry in side.TempAILevels) entry.Hero?.RestartPassiveClock();
        side.LastActionTime = Time.GameTime + FirstDecisionDelay - side.Data.TimeBetweenActions;
    }

    private ComputerPlayer Build(PVPGameManager gm)
    {
        var source = Tuning ?? gm.EnemyAI?.Data ?? gm.GameData.GetAIData();
        var side = new ComputerPlayer(new AIData(source) { AssetName = "Autoplay" })
        {
            IsAllySide = true,
            UnitM = UnitManager.Instance,
            HeroPositions = gm.HeroPositions,
            EnemyStartPoint = gm.AllyStartPoint,
            Field = new BattleOpponentField(gm),
        };
        side.InitializeHeroesAsPlayer(gm.GameData);
        side.WarmEffects();
        side.WarmPlacements();
        // Each side's mirror strategy sees the other's placed heroes.
        side.Rival = gm.EnemyAI;
        if (gm.EnemyAI is not null) gm.EnemyAI.Rival = side;
        return side;
    }
}
