/*
 * Carries the message texts as plain settable properties, one set per instance. Each starts as an
 * empty string, so a text that has not been filled in reads as "" and not null, and code that
 * shows it gets a blank message instead of an exception.
 */
namespace Lanekeep.Game.Data;

/// <summary>The seventeen downloadable message texts; the profile holds their defaults.</summary>
public sealed class GameTexts
{
    /// <summary>
    /// The setter stores what it is given without checking; non-null is only a compile-time
    /// promise.
    /// </summary>
    public string NotEnoughGold { get; set; } = "";
    public string MaxLevelText { get; set; } = "";
    public string LevelUpRequiredText { get; set; } = "";
    public string NotEnoughSkillPointsText { get; set; } = "";
    public string NotEnoughEmeraldsText { get; set; } = "";
    public string NotEnoughManaText { get; set; } = "";
    public string NotEnoughRubiesText { get; set; } = "";
    public string NeedPreviousLevelText { get; set; } = "";
    public string AbilityOnCooldownText { get; set; } = "";
    public string SearchingForGameText { get; set; } = "";
    public string CreatingGameText { get; set; } = "";
    public string JoiningFriendText { get; set; } = "";
    public string CancelFriendMatchText { get; set; } = "";
    public string NoCardsEquippedText { get; set; } = "";
    public string FailedConnectUsingSettingsText { get; set; } = "";
    public string DisconnectedFromPhotonText { get; set; } = "";
    public string NoInternetAccessText { get; set; } = "";
}
