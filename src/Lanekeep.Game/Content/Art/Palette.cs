/*
 * Holds the shared colours as fixed values and derives lighter or darker tones from them on
 * demand. The fields are parsed from hex text once, when the class is first initialised, and do
 * not refer to one another, so their order is free. Painting code such as MenuArt and
 * MergeBadgeArt reads them directly, which means that a changed value shows in each picture that
 * uses it.
 */
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Game.Content.Art;

/// <summary>The game's colours in one place, so every picture speaks the same language.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.Hex("#6DBE45");
    public static readonly Color GrassDark = Color.Hex("#5AA83A");
    public static readonly Color GrassLight = Color.Hex("#86D05C");
    public static readonly Color Path = Color.Hex("#D9C28A");
    public static readonly Color PathDark = Color.Hex("#B89E62");
    public static readonly Color PathLight = Color.Hex("#EADBB0");
    public static readonly Color Ally = Color.Hex("#3D7BEA");
    public static readonly Color AllyDark = Color.Hex("#234C9E");
    public static readonly Color AllyLight = Color.Hex("#8FB8FF");
    public static readonly Color Enemy = Color.Hex("#E0473E");
    public static readonly Color EnemyDark = Color.Hex("#8E2722");
    public static readonly Color EnemyLight = Color.Hex("#FF9A8F");
    public static readonly Color Stone = Color.Hex("#B8B2A7");
    public static readonly Color StoneDark = Color.Hex("#7D776D");
    public static readonly Color StoneLight = Color.Hex("#D6D1C8");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldDark = Color.Hex("#C98F12");
    public static readonly Color GoldLight = Color.Hex("#FFE49A");
    public static readonly Color Emerald = Color.Hex("#2ED39A");
    public static readonly Color EmeraldDark = Color.Hex("#168A62");
    public static readonly Color EmeraldLight = Color.Hex("#9BF0CF");
    public static readonly Color Mana = Color.Hex("#4FC3F7");
    public static readonly Color ManaDark = Color.Hex("#1E88C7");
    public static readonly Color ManaLight = Color.Hex("#B3E5FC");
    public static readonly Color HealthHigh = Color.Hex("#54D66A");
    public static readonly Color HealthMid = Color.Hex("#F2C94C");
    public static readonly Color HealthLow = Color.Hex("#EB5757");
    /// <summary>
    /// Same hex as OutlineSolid but slightly see-through; change both to keep them matched.
    /// </summary>
    public static readonly Color Outline = Color.Hex("#1D1F26").WithAlpha(0.85f);
    public static readonly Color OutlineSolid = Color.Hex("#1D1F26");
    public static readonly Color Panel = Color.Hex("#2B2F3A").WithAlpha(0.9f);
    public static readonly Color PanelBorder = Color.White.WithAlpha(0.12f);
    public static readonly Color ButtonPrimary = Color.Hex("#38B24A");
    /// <summary>
    /// Repeats the hex of Ally, as ButtonDanger repeats Enemy. The values are separate, so
    /// recolouring a side leaves its button as it was.
    /// </summary>
    public static readonly Color ButtonSecondary = Color.Hex("#3D7BEA");
    public static readonly Color ButtonDanger = Color.Hex("#E0473E");
    public static readonly Color ButtonDisabled = Color.Hex("#8A8F99");
    public static readonly Color White = Color.White;
    public const float ShadowOpacity = 0.25f;

    /// <summary>
    /// Blends toward black that carries the colour's own alpha, so transparency stays the same.
    /// With 0 the colour is unchanged, with 1 it is black.
    /// </summary>
    public static Color Darken(Color c, float by) => Color.Lerp(c, new Color(0, 0, 0, c.A), by);
    /// <summary>
    /// Blends toward white in the same way: a channel of 0.5 lightened by 0.2 becomes 0.6.
    /// </summary>
    public static Color Lighten(Color c, float by) => Color.Lerp(c, new Color(1, 1, 1, c.A), by);
}
