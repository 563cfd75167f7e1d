using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>The short notice above the field ("Not enough gold", "No space", …).</summary>
public interface INotices
{
    void ShowNotEnoughResources(string resourceText);
}

/// <summary>Whether the match has ended, and the way to end it.</summary>
public interface IMatchOutcome
{
    bool IsResultScreenVisible { get; }

    /// <summary>Starts the end of the match; a match ends once.</summary>
    void EndMatch(GameResultStatus result);
}

/// <summary>The upgrade screen's part in the field's slots: its taps, its preview heroes and the end of a selection.</summary>
public interface IUpgradeSlots
{
    void OnUpgradeHeroSpaceTapped(Transform t);
    void OnUpgradeTowerSpaceTapped(Transform t);
    void InitializeUpgradeHeroes();
    void ResetUpgradeHighlights();
}

/// <summary>What the deck display shows after the wallet changes (a level may open slots, gold may afford more).</summary>
public interface IDeckDisplay
{
    void UpdateDeckDisplay(int selectedIndex);

    /// <summary>Refreshes the open hero list on the upgrade screen.</summary>
    void RefreshHeroList();
}

/// <summary>The towers' bonuses on what the player earns, as fractions.</summary>
public interface ITowerBonuses
{
    float GoldBonusPercent { get; }
    float XPBonusPercent { get; }
}

/// <summary>
/// One feature of the battle scene on the battle root object. The controller wires the profile and the few
/// services every feature needs; everything else a feature reaches is handed to it by the controller.
/// </summary>
public abstract class BattleFeature : Behaviour
{
    /// <summary>The profile and tuning of this run (the controller passes on its own).</summary>
    public DataManager GameData = null!;

    internal INotices Notices = null!;
    internal IMatchOutcome Outcome = null!;
    internal BattleMessages Messages = null!;

    protected bool IsResultScreenVisible => Outcome.IsResultScreenVisible;

    protected void ShowNotEnoughResources(string resourceText) => Notices.ShowNotEnoughResources(resourceText);

    public void PlayUISound() => AudioManager.Instance?[Constants.SelectUIKey]?.Play();

    /// <summary>The unit registry of this scene.</summary>
    protected static UnitManager FieldUnits =>
        UnitManager.Instance ?? throw new InvalidOperationException("The battle scene has no unit registry.");

    /// <summary>An online battle: moves are announced through the room instead of done on the spot.</summary>
    protected static bool IsOnline => !PVPGameManager.IsVsAI && BattleRoom.InRoom;

    protected int PhotonID
    {
        get => Messages.PhotonID;
        set => Messages.PhotonID = value;
    }

    protected void SendBattleCall(string method, RemoteTarget target, params object?[] args) => Messages.Send(method, target, args);

    protected static void ShowDust(Template? template, Vector3 position)
    {
        if (template is null) return;
        PuffPool.Of(Engine.Hosting.GameHost.Current).Show(template, position);
    }

    protected static FillBar? SlotBar(Transform slotNode) => slotNode.GameObject.GetComponentInChildren<FillBar>(includeInactive: true);

    internal static string LevelText(int level) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", level + 1);
}
