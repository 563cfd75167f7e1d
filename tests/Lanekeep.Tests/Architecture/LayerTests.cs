/*
 * Holds the game and engine assemblies to the layer table, and proves the checks themselves on
 * known cases. Some tests run a DependencyChecker or the source scan over the real code and expect
 * no violations; Report lists them when there are some. Others run the same rules over a fixture
 * namespace in this test assembly that breaks them on purpose, so a checker that finds nothing
 * would fail there. The rest feed the type-to-layer mapping and the line counter with hand-made
 * input.
 */
using ArchUnitNET.Loader;

namespace Lanekeep.Tests.Architecture;

public sealed class LayerTests
{
    /// <summary>
    /// Root handed to GameLayers.MapFor, which appends the same suffixes as for the game, so Units
    /// under this root is judged as Lanekeep.Game.Units is.
    /// </summary>
    private const string Fixture = "Lanekeep.Tests.Architecture.Fixture";
    private const int MaxTypeLines = 600;

    /// <summary>
    /// Built on first use and shared by the fixture tests, so the assembly is loaded once for them.
    /// No source scan is passed in, so the fixture's types are placed by namespace.
    /// </summary>
    private static readonly Lazy<DependencyChecker> FixtureChecker = new(() =>
        new DependencyChecker(new ArchLoader().LoadAssemblies(typeof(LayerTests).Assembly).Build()));

    private static string Report(string what, IReadOnlyList<string> violations) =>
        $"{violations.Count} {what}:\n  " + string.Join("\n  ", violations);

    [Fact]
    public void Game_types_use_only_their_own_and_the_allowed_layers()
    {
        var violations = GameLayers.Checker().LayerViolations(GameLayers.Map, GameLayers.Root);
        Assert.True(violations.Count == 0, Report("references against the layer table", violations));
    }

    [Fact]
    public void Layers_below_the_battle_never_name_the_battle_controller()
    {
        // Types and members are passed apart: one list catches the class PVPGameManager, the other
        // the holder Constants.GameManager, through which a layer could reach the controller
        // without naming its class.
        var violations = GameLayers.Checker().NamedUses(GameLayers.Map, GameLayers.Root,
            GameLayers.NoControllerByName, GameLayers.ControllerTypes, GameLayers.ControllerMembers);
        Assert.True(violations.Count == 0, Report("uses of the controller by name", violations));
    }

    [Fact]
    public void Engine_knows_no_game_and_game_knows_no_window_or_web_framework()
    {
        var checker = GameLayers.Checker();
        // Two calls because the forbidden lists differ: the game is foreign to the engine but not
        // to itself. The results are joined so that one failure message shows both.
        var violations = checker.ForeignUses("Lanekeep.Engine", ["Lanekeep.Game", "Lanekeep.Desktop", "Microsoft.Xna", "Microsoft.AspNetCore"])
            .Concat(checker.ForeignUses(GameLayers.Root, ["Lanekeep.Desktop", "Microsoft.Xna", "Microsoft.AspNetCore"]))
            .ToList();
        Assert.True(violations.Count == 0, Report("foreign references", violations));
    }

    [Fact]
    public void No_game_type_is_over_the_size_limit()
    {
        // Exactly 600 lines pass, 601 fail. Lines sums the partial files of a type, so spreading a
        // class over more files does not bring it under the limit.
        var tooBig = GameLayers.SourceTree.Values.Where(t => t.Lines > MaxTypeLines).OrderByDescending(t => t.Lines)
            .Select(t => $"{t.FullName}: {t.Lines} lines in {string.Join(", ", t.Files)}").ToList();
        Assert.True(tooBig.Count == 0, Report($"types over {MaxTypeLines} non-blank lines", tooBig));
    }

    [Fact]
    public void Every_game_type_has_a_layer_and_every_source_type_is_found()
    {
        // The layer test trusts the source scan for folders; a type it cannot find there would fall back silently.
        var checker = GameLayers.Checker();
        Assert.Contains("Lanekeep.Game.Data.SoundKeys", GameLayers.SourceTree.Keys);
        // GameApp and Constants sit in the root namespace, which matches no layer's namespace key,
        // since those keys all add a suffix to the root. Their layer can come only from the source
        // folder, so a missed lookup would give null here instead of Top.
        Assert.Equal(GameLayers.Top, checker.LayerOf(GameLayers.Map, TypeNamed("Lanekeep.Game.GameApp"))?.Name);
        Assert.Equal(GameLayers.Top, checker.LayerOf(GameLayers.Map, TypeNamed("Lanekeep.Game.Constants"))?.Name);
        Assert.Equal(GameLayers.Data, checker.LayerOf(GameLayers.Map, TypeNamed("Lanekeep.Game.Data.SoundKeys"))?.Name);
    }

    /// <summary>
    /// Single throws when the name is missing or found twice, so a renamed type stops the test
    /// here.
    /// </summary>
    private static ArchUnitNET.Domain.IType TypeNamed(string fullName) =>
        new ArchLoader().LoadAssemblies(typeof(Lanekeep.Game.GameApp).Assembly).Build().Types.Single(t => t.FullName == fullName);

    [Fact]
    public void The_layer_rule_reports_every_bad_reference_of_a_fixture_and_only_those()
    {
        var violations = FixtureChecker.Value.LayerViolations(GameLayers.MapFor(Fixture), Fixture);
        // The list is compared whole and in ordinal order, so an extra violation fails as much as
        // a missing one. The appended BadNode line starts with "Lanekeep" and therefore sorts
        // between the "Data" and "Specials" rows.
        string[] expected =
        [
            $"Computer opponent → Battle, modes and scenes: {Fixture}.AI.BadOpponent uses {Fixture}.Battle.PVPGameManager",
            $"Data → Battle, modes and scenes: {Fixture}.Data.Constants uses {Fixture}.Battle.IGameManager",
            $"Data → Units: {Fixture}.Data.BadDefinition uses {Fixture}.Units.GoodWalker",
            $"Specials → Battle, modes and scenes: {Fixture}.Specials.BadVolley uses {Fixture}.Battle.IGameManager",
            $"Toolkit → Units: {Fixture}.Toolkit.BadBar uses {Fixture}.Units.GoodWalker",
            $"Units → Battle, modes and scenes: {Fixture}.Units.BadWalker uses {Fixture}.Battle.PVPGameManager",
        ];
        // The engine fixture is in no layer of the table, and says so.
        Assert.Equal(expected.Append($"{Fixture}.Engine.BadNode is in no layer").OrderBy(s => s, StringComparer.Ordinal), violations);
    }

    [Fact]
    public void The_controller_name_rule_reports_classes_and_the_holder_below_the_battle()
    {
        // The fixture's Data.Constants refers to IGameManager, which is not among ControllerTypes,
        // so this rule passes over it although the layer rule reports it.
        var violations = FixtureChecker.Value.NamedUses(GameLayers.MapFor(Fixture), Fixture,
            GameLayers.NoControllerByName, GameLayers.ControllerTypes, GameLayers.ControllerMembers);
        Assert.Equal(
        [
            $"Computer opponent: {Fixture}.AI.BadOpponent names PVPGameManager",
            $"Specials: {Fixture}.Specials.BadVolley names Constants.GameManager",
            $"Units: {Fixture}.Units.BadWalker names PVPGameManager",
        ], violations);
    }

    [Fact]
    public void The_foreign_rule_reports_an_engine_type_that_knows_the_game()
    {
        var violations = FixtureChecker.Value.ForeignUses(Fixture + ".Engine", [Fixture + ".Units", "Microsoft.Xna"]);
        Assert.Equal([$"{Fixture}.Engine.BadNode uses {Fixture}.Units.GoodWalker"], violations);
    }

    /// <summary>
    /// The longest matching key wins. "Data/Constants" matches folder "Data" (length 4) over the
    /// empty folder (length 0) that Top lists for the project root; the Content.Loading namespace
    /// matches both the Content key and its own, longer one.
    /// </summary>
    [Theory]
    [InlineData("Lanekeep.Game.Data", "Data/Constants", GameLayers.Data)]
    [InlineData("Lanekeep.Game.Data", "Battle", GameLayers.Top)] // the holder class moved up keeps its namespace
    [InlineData("Lanekeep.Game.Data", null, GameLayers.Data)]
    [InlineData("Lanekeep.Game", "", GameLayers.Top)]
    [InlineData("Lanekeep.Game.Units.Projectiles", "Battle", GameLayers.Units)] // a namespace of one layer ignores the folder
    [InlineData("Lanekeep.Game.Content", "Content", GameLayers.ArtAndSound)]
    [InlineData("Lanekeep.Game.Content.Loading", "Content/Loading", GameLayers.ContentLoading)]
    [InlineData("Lanekeep.Game.Content.Scenes", "Content/Scenes", GameLayers.Top)]
    [InlineData("Lanekeep.Game.Battle.Autoplay", "Battle/Autoplay", GameLayers.Top)]
    public void Types_go_by_namespace_and_by_folder_where_the_namespace_spans_layers(string ns, string? folder, string layer) =>
        Assert.Equal(layer, GameLayers.Map.LayerOf(ns, folder)?.Name);

    [Fact]
    public void The_size_scan_counts_partial_files_together_and_splits_files_with_two_types()
    {
        // Yields the asked number of non-blank lines from the head on: the head, two braces and
        // lines - 3 fields. The namespace line and the blank lines between fields must not be
        // counted.
        static string Body(string head, int lines) =>
            "namespace N;\n\n" + head + "\n{\n" + string.Concat(Enumerable.Repeat("    int x;\n\n", lines - 3)) + "}\n";
        var types = SourceTypes.Scan(
        [
            ("Battle/Big.A.cs", Body("public sealed partial class Big", 350)),
            ("Battle/Big.B.cs", Body("public sealed partial class Big", 300)),
            ("Units/Two.cs", "namespace N;\n/// <summary>x</summary>\ninternal enum Small\n{\n    A,\n}\n\npublic record struct Other(int A)\n{\n    // {\n}\n"),
        ]);
        Assert.Equal(650, types["N.Big"].Lines);
        Assert.Equal(["Battle/Big.A.cs", "Battle/Big.B.cs"], types["N.Big"].Files);
        Assert.Equal("Battle", types["N.Big"].Folder);
        // Small counts its declaration, two braces and "A,"; the summary above it comes before the
        // declaration and belongs to no type. Other also gives 4, because the comment line between
        // its braces counts like code.
        Assert.Equal(4, types["N.Small"].Lines);
        Assert.Equal(4, types["N.Other"].Lines);
    }
}
