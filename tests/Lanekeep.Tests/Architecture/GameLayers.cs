using ArchUnitNET.Loader;

namespace Lanekeep.Tests.Architecture;

/// <summary>
/// The layers of the game, lowest first, in one table. A layer may use itself, the layers in its row and the
/// engine; nothing else of the game. Types go by namespace; the root namespace and <c>Lanekeep.Game.Data</c> span
/// layers (the root holds the entry, and <c>Constants</c> with the battle-controller holder moves up while the
/// vocabulary beside it stays in Data), so their types go by source folder; the root's types (the entry and the
/// launch record) sit at the top.
/// </summary>
public static class GameLayers
{
    public const string Root = "Lanekeep.Game";

    public const string Data = "Data";
    public const string Toolkit = "Toolkit";
    public const string ArtAndSound = "Art and sound";
    public const string Units = "Units";
    public const string Specials = "Specials";
    public const string ContentLoading = "Content loading";
    public const string Opponent = "Computer opponent";
    public const string Top = "Battle, modes and scenes";

    /// <summary>The table for types under <paramref name="root"/> (the game, or a fixture built the same way).</summary>
    public static Layer[] TableFor(string root) =>
    [
        // Formulas, definitions, the profile, texts and the vocabulary enums.
        new(Data, [root + ".Data"], ["Data"], []),
        // Audio manager, utility routines, pools and widgets: the engine only.
        new(Toolkit, [root + ".Toolkit"], ["Toolkit"], []),
        // Pictures and sounds painted by code (and the module that holds them); units' visuals read them.
        new(ArtAndSound, [root + ".Content.Art", root + ".Content.Sound", root + ".Content"], ["Content/Art", "Content/Sound", "Content"], [Data]),
        new(Units, [root + ".Units"], ["Units"], [Data, ArtAndSound, Toolkit]),
        new(Specials, [root + ".Specials"], ["Specials"], [Units, Data, ArtAndSound, Toolkit]),
        // The loader builds definitions (the opponents' too) and fills the specials registry, so it sits above what it builds.
        new(ContentLoading, [root + ".Content.Loading"], ["Content/Loading"], [Opponent, Specials, Units, Data, ArtAndSound, Toolkit]),
        // The top: the computer opponent beside the battle, the modes, the screens, the scene builders and the entry.
        // The opponent is built by the loader and never loads content itself.
        new(Opponent, [root + ".AI"], ["AI"], [Top, Specials, Units, Data, ArtAndSound, Toolkit]),
        new(Top, [root + ".Battle", root + ".Loading", root + ".Content.Scenes"], ["Battle", "Loading", "Content/Scenes", ""],
            [Opponent, ContentLoading, Specials, Units, Data, ArtAndSound, Toolkit]),
    ];

    public static readonly Layer[] Table = TableFor(Root);

    public static LayerMap MapFor(string root) => new(TableFor(root), [root, root + ".Data"]);

    public static readonly LayerMap Map = MapFor(Root);

    /// <summary>Layers below the battle that must reach the running mode through ports, never by the controller's name.</summary>
    public static readonly string[] NoControllerByName = [Units, Specials, Opponent, Data, Toolkit];

    public static readonly string[] ControllerTypes = ["PVPGameManager"];

    public static readonly string[] ControllerMembers = ["Constants.GameManager"];

    private static readonly Lazy<ArchUnitNET.Domain.Architecture> Loaded = new(() =>
        new ArchLoader().LoadAssemblies(typeof(Lanekeep.Game.GameApp).Assembly, typeof(Lanekeep.Engine.Hosting.GameHost).Assembly).Build());

    private static readonly Lazy<IReadOnlyDictionary<string, SourceType>> Sources = new(() =>
        SourceTypes.ScanProject(Path.Combine(SourceTypes.RepositoryRoot(), "src", "Lanekeep.Game")));

    public static IReadOnlyDictionary<string, SourceType> SourceTree => Sources.Value;

    public static DependencyChecker Checker() => new(Loaded.Value, Sources.Value);
}
