/*
 * Checks the level formulas by comparing exact floats with values worked out by hand. One table
 * calls Evaluate with the formula's own base value and another passes a base in, since some
 * formulas use the given base and others ignore it. A further group exports a formula's parameters
 * to a record, imports them into a blank formula of the same type and compares both curves level
 * by level. The last tests cover rounding of whole-number parameters and extreme levels.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Data;
using Xunit;

namespace Lanekeep.Tests.Data;

// Expected values were computed outside the code under test: the rules applied step by step in 32-bit floats.
public class FormulaTests
{
    /// <summary>
    /// Columns are row name, formula, level and expected result. For F1 the percent slides from
    /// start to end and compounds per level: level 1 uses 25 - 15/20 = 24.25 %, so 40 becomes 49.7,
    /// and level 2 uses 23.5 %, giving 61.3795. F6 adds 50 a level up to 14 (750), then 100 from
    /// level 15 (850) and 150 at level 30 (2400). F9 at level 5 grows 145 once by 20 % to 174,
    /// takes 42.5 % and rounds 73.95 up to 74.
    /// </summary>
    public static TheoryData<string, BaseFormulaData, int, float> OwnBase() => new()
    {
        { "F1 l0", Xp(), 0, 40f },
        { "F1 l1", Xp(), 1, 49.70000076293945f },
        { "F1 l2", Xp(), 2, 61.37950134277344f },
        { "F1 l5", Xp(), 5, 111.45162963867188f },
        { "F1 l9", Xp(), 9, 226.30653381347656f },
        { "F1 l20", Xp(), 20, 931.3732299804688f },
        { "F1 beyond max keeps compounding", Xp(), 25, 1499.98583984375f },
        { "F1 negative", Xp(), -4, 40f },
        { "F2 negative level uses start", F2(), -3, 100f },
        { "F2 l0", F2(), 0, 100f },
        { "F2 l7", F2(), 7, 107f },
        { "F2 at max", F2(), 20, 120f },
        { "F2 above max", F2(), 30, 120f },
        { "F3 without base is 0", new Formula3 { Divider = 2f }, 5, 0f },
        { "F4 l3", new Formula4 { BaseValue = 100f, X = 8f }, 3, 124f },
        { "F4 negative lowers", new Formula4 { BaseValue = 100f, X = 8f }, -2, 84f },
        { "F5 l0", F5(), 0, 2000f },
        { "F5 l1", F5(), 1, 2120f },
        { "F5 l5", F5(), 5, 2676.451171875f },
        { "F5 l10", F5(), 10, 3581.695556640625f },
        { "F5 negative", F5(), -1, 2000f },
        { "F6 l0", new Formula6(), 0, 50f },
        { "F6 l1", new Formula6(), 1, 100f },
        { "F6 l14", new Formula6(), 14, 750f },
        { "F6 l15 step rises", new Formula6(), 15, 850f },
        { "F6 l30", new Formula6(), 30, 2400f },
        { "F7 l3", new Formula7(), 3, 168.75f },
        { "F7 l6", new Formula7(), 6, 569.53125f },
        { "F7 negative", new Formula7(), -3, 50f },
        { "F8 l0", new Formula8(), 0, 100f },
        { "F8 l5", new Formula8(), 5, 150f },
        { "F8 l10", new Formula8(), 10, 210f },
        { "F8 l25", new Formula8(), 25, 400f },
        { "F9 negative", new Formula9(), -5, 66f },
        { "F9 l0", new Formula9(), 0, 66f },
        { "F9 l5", new Formula9(), 5, 74f },
        { "F9 l10", new Formula9(), 10, 84f },
        { "F9 l20", new Formula9(), 20, 106f },
        { "F9 l60", new Formula9(), 60, 195f },
        { "F9 l100", new Formula9(), 100, 836f },
        { "F9 never compounds without step", new Formula9 { LevelIncrement = 0 }, 20, 51f },
        { "F9 half step rounds to even 0", new Formula9 { BaseValue = 2.5f, StartPercent = 100f, EndPercent = 100f }, 5, 3f },
        { "F9 step 1.5 rounds to 2", new Formula9 { BaseValue = 7.5f, StartPercent = 100f, EndPercent = 100f }, 5, 10f },
        { "F10 below 0 is base", new Formula10(), -1, 30f },
        { "F10 l0", new Formula10(), 0, 45f },
        { "F10 l1", new Formula10(), 1, 69f },
        { "F10 l2", new Formula10(), 2, 105f },
        { "F10 l3", new Formula10(), 3, 159f },
        { "F10 l4", new Formula10(), 4, 240f },
    };

    /// <summary>
    /// A change in the order of float operations can alter the last bit of a result and fail a row
    /// here, even when the formula is mathematically the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(OwnBase))]
    public void Evaluate_matches_the_worked_values(string name, BaseFormulaData formula, int level, float expected)
    {
        // Compared with == and printed with the round-trip format R, so a difference in the last
        // digit shows in the message instead of being rounded away.
        Assert.True(expected == formula.Evaluate(level), $"{name}: expected {expected:R}, got {formula.Evaluate(level):R}");
    }

    /// <summary>
    /// The fourth column is the base handed to Evaluate, which takes the place of BaseValue where
    /// the formula uses one. In the second F1 row the percent is 25 at level 1 and 50 from level 2
    /// on, so 64 goes to 80, 120 and 180. F10 gives 159 at level 3 with a base of 1000, the same as
    /// without one.
    /// </summary>
    public static TheoryData<string, BaseFormulaData, int, float, float> GivenBase() => new()
    {
        { "F1 compounding", new Formula1 { StartPercent = 0f, EndPercent = 50f, MaxNumber = 2, BaseValue = 1f }, 1, 64f, 80f },
        { "F1 past max by end percent", new Formula1 { StartPercent = 0f, EndPercent = 50f, MaxNumber = 2, BaseValue = 1f }, 3, 64f, 180f },
        { "F2 with base", F2(), 7, 3.5f, 3.744999885559082f },
        { "F2 level 0 gives start percent", new Formula2 { BaseValue = 1f, StartPercent = 10f, EndPercent = 20f, MaxLevel = 20 }, 0, 3.5f, 3.8499999046325684f },
        { "F3 divides the base", new Formula3 { Divider = 2f }, 99, 7f, 3.5f },
        { "F10 ignores the given base", new Formula10(), 3, 1000f, 159f },
        { "F9 level 0 uses start percent of the given base", new Formula9(), 0, 200f, 90f },
    };

    [Theory]
    [MemberData(nameof(GivenBase))]
    public void Evaluate_with_a_base_matches_the_worked_values(string name, BaseFormulaData formula, int level, float b, float expected)
    {
        Assert.True(expected == formula.Evaluate(level, b), $"{name}: expected {expected:R}, got {formula.Evaluate(level, b):R}");
    }

    /// <summary>
    /// Parameters are uneven on purpose of the comparison: a value lost in export or import would
    /// leave the blank formula's own value in place and bend its curve away from the source.
    /// </summary>
    public static TheoryData<BaseFormulaData> Shapes() => new()
    {
        new Formula1 { StartPercent = 12.5f, EndPercent = 3f, MaxNumber = 17, BaseValue = 33f },
        new Formula2 { BaseValue = 9f, StartPercent = 4f, EndPercent = 40f, MaxLevel = 13 },
        new Formula3 { Divider = 3f },
        new Formula4 { BaseValue = 7f, X = 1.25f },
        new Formula5 { BaseValue = 11f, PercentIncrease = 7.5f },
        new Formula6 { BaseValue = 20f, IncrementValue = 5f, IncrementInterval = 4 },
        new Formula7 { BaseValue = 12f },
        new Formula8 { BaseValue = 3f, Divider = 4f, Increment = 2f },
        new Formula9 { BaseValue = 99f, LevelIncrement = 3, IncrementPercent = 15f, StartPercent = 30f, EndPercent = 10f, MaxNumber = 40 },
        new Formula10 { BaseValue = 8f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Export_then_import_into_a_blank_shape_reproduces_it(BaseFormulaData formula)
    {
        // The record carries the type name as well as the numbers, and the name must equal the
        // class name exactly.
        var record = formula.GetData();
        Assert.Equal(formula.GetType().Name, record.FormulaName);
        // Needs a public parameterless constructor on each formula type, otherwise this call
        // throws.
        var blank = (BaseFormulaData)Activator.CreateInstance(formula.GetType())!;
        // Taken before the import, so the later comparison can tell whether UpdateFormulaData
        // changed the instance it was called on.
        var before = blank.GetData();
        var imported = blank.UpdateFormulaData(record);
        Assert.IsType(formula.GetType(), imported);
        // The blank one may be in use elsewhere: it keeps its own parameters.
        Assert.Equivalent(before, blank.GetData());
        // From here on the imported formula is compared, not the untouched blank one.
        blank = imported;
        // The range takes in negative levels, level 0 and levels past the shorter limits, such as
        // MaxLevel 13 and MaxNumber 17.
        for (int level = -2; level <= 25; level++)
        {
            Assert.Equal(formula.Evaluate(level), blank.Evaluate(level));
            // Formula3 yields 0 without a base whatever its divider is, so only this call can
            // reveal a Divider that was not carried over.
            Assert.Equal(formula.Evaluate(level, 17f), blank.Evaluate(level, 17f));
        }
    }

    [Fact]
    public void Integer_parameters_import_rounded_half_to_even()
    {
        // The record holds these as floats. Both values end in .5 above an even number, so 60.5
        // gives 60 and 2.5 gives 2, where rounding halves upward would give 61 and 3.
        var f = (Formula9)new Formula9().UpdateFormulaData(new() { MaxNumber = 60.5f, LevelIncrement = 2.5f, Increment = 20f, StartPercent = 45f, EndPercent = 15f, BaseValue = 145f });
        Assert.Equal(60, f.MaxNumber);
        Assert.Equal(2, f.LevelIncrement);
    }

    /// <summary>
    /// A formula that loops once per level must bound its loop, or int.MaxValue would keep it
    /// running for billions of steps.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Huge_levels_neither_hang_nor_overflow(int level)
    {
        using var host = new HeadlessHost();
        // Formula9 appears a second time with a negative LevelIncrement, because its compounding
        // depends on that step and must still come to an end.
        BaseFormulaData[] all =
        {
            Xp(), F2(), new Formula3 { Divider = 2f }, new Formula4 { BaseValue = 1f, X = 1f }, F5(),
            new Formula6(), new Formula7(), new Formula8(), new Formula9(), new Formula9 { LevelIncrement = -1 }, new Formula10(),
        };
        foreach (var f in all)
        {
            float v = f.Evaluate(level);
            // Only NaN is refused here; an infinite result would pass.
            Assert.False(float.IsNaN(v), f.GetType().Name);
        }
        // Within the cap, a level beyond it reads as the cap.
        Assert.Equal(new Formula6().Evaluate(FormulaMath.LevelCap), new Formula6().Evaluate(int.MaxValue));
    }

    /// <summary>
    /// Slides from 25 % growth to 10 % at level 20 and stays at 10 % beyond it, which is why level
    /// 25 equals the level 20 value times 1.1 five times over.
    /// </summary>
    private static Formula1 Xp() => new() { StartPercent = 25f, EndPercent = 10f, MaxNumber = 20, BaseValue = 40f };

    private static Formula2 F2() => new() { BaseValue = 100f, StartPercent = 0f, EndPercent = 20f, MaxLevel = 20 };

    private static Formula5 F5() => new() { BaseValue = 2000f, PercentIncrease = 6f };
}
