/*
 * Plays casts of a twin-tornado special and a single straight one in a headless host and checks
 * path, damage and lifetime. A cast first gets its definition values, then an angle through
 * SetAngle, AIPerform, a scripted drag or a remote call, and only then are frames stepped. Local
 * casts start near y = -8 and run up; the opponent's start at y = 8. The checks read transforms,
 * lost health and IsActive, while IsLive tells whether the object itself still exists.
 */
using System.Numerics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;
using Lanekeep.Tests.Units;

namespace Lanekeep.Tests.Specials;

public class TornadoTests
{
    /// <summary>
    /// Extra values are appended behind the defaults, so a name can occur twice. The far-line test
    /// passes MaxY 4 after the default 8 and holds only if the later entry wins. GrowTime 0 and the
    /// long Duration keep growth and timeout out of the tests.
    /// </summary>
    private static MaceV2Special Mace(SpecialFixture f, bool isAlly, params (string, float)[] extra)
    {
        var values = new List<(string, float)> { ("MoveSpeed", 3f), ("Duration", 100f), ("GrowTime", 0f), ("DestroyDelay", 1f), ("MaxY", 8f) };
        values.AddRange(extra);
        return f.Cast<MaceV2Special>(nameof(MaceV2Special), isAlly, values.ToArray());
    }

    [Fact]
    public void At45Degrees_TheFirstTurnComesPastTheEdge_ThenItHeadsUpLeft_MirroredByItsTwin()
    {
        using var f = new SpecialFixture();
        var s = Mace(f, true);
        s.TempAngle = 45f;
        s.SetAngle();
        var a = s.Tornados[0].Transform;
        var b = s.Tornados[1].Transform;

        // The first angle turning negative marks the bounce. At speed 3 and 45 degrees the tornado
        // gains about 2.12 sideways per second, so the band from 4 to 4.2 allows roughly 0.09 s of
        // overshoot.
        Assert.True(f.Host.RunUntil(() => s.Angle[0] < 0f, 600));
        Assert.True(a.Position.X > 4f);
        Assert.InRange(a.Position.X, 4f, 4.2f);
        float x = a.Position.X, y = a.Position.Y;
        f.Host.StepFrames(10);
        Assert.True(a.Position.X < x);
        Assert.True(a.Position.Y > y);
        Assert.Equal(-a.Position.X, b.Position.X, 4);
        Assert.Equal(a.Position.Y, b.Position.Y, 4);
    }

    [Fact]
    public void OneTornadoPassingTheFarLine_EndsTheWholeCast()
    {
        using var f = new SpecialFixture();
        var s = Mace(f, true, ("MaxY", 4f), ("MoveSpeed", 6f));
        s.TempAngle = 80f;
        s.SetAngle();
        f.Host.StepFrames(1);
        // Hold the twin back so only the first one reaches the line.
        var twin = s.Tornados[1].Transform;
        twin.Position -= new Vector3(0f, 3f, 0f);

        // With the twin 3 units behind, the cast can end here only because of the first tornado.
        // The exact comparison below then shows that the twin stopped as well.
        Assert.True(f.Host.RunUntil(() => !s.IsActive, 600));
        Assert.True(s.Tornados[0].Transform.Position.Y > 4f);
        float held = twin.Position.Y;
        Assert.True(held < 4f);
        f.Host.StepFrames(10);
        Assert.Equal(held, twin.Position.Y);
        Assert.False(s.CanMove);
        // DestroyDelay is 1, so the object outlives its active phase and is removed later.
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 200));
    }

    /// <summary>
    /// One screen unit is one degree, and a negative delta raises the angle: 45 - (-20) = 65. The
    /// two large drags would give 545 and -455 and stop at the limits 80 and 10.
    /// </summary>
    [Theory]
    [InlineData(-500f, 80f)]
    [InlineData(500f, 10f)]
    [InlineData(-20f, 65f)]
    public void DragSetsTheAngle_WithinItsLimits(float screenDeltaY, float expected)
    {
        using var f = new SpecialFixture();
        var s = Mace(f, true);
        s.TempAngle = 45f;
        s.AddDrag(screenDeltaY);
        Assert.Equal(expected, s.TempAngle, 3);
    }

    [Fact]
    public void DraggingThePanel_AimsAndReleasing_Casts()
    {
        using var f = new SpecialFixture();
        var s = Mace(f, true);
        var from = f.Screen(new Vector2(0f, -2f));
        var input = new Lanekeep.Engine.Input.ScriptedInput(f.Host).Drag(from, from - new Vector2(0f, 40f), 8);
        // The extra frame comes after the last scripted one, so the release has been handled
        // before the cast is checked.
        f.Host.StepFrames(input.PendingFrames + 1);
        Assert.True(s.IsActive);
        Assert.InRange(s.Angle[0], 40f, 50f);
        Assert.Equal(-s.Angle[0], s.Angle[1]);
    }

    [Theory]
    [InlineData(500f, 80f)]
    [InlineData(-3f, 10f)]
    public void RemoteAngles_AreClamped(float sent, float used)
    {
        using var f = new SpecialFixture();
        var s = Mace(f, false);
        Assert.True(s.ExecuteRemote(MaceV2Special.InitializeTornadosCall, new object?[] { sent }));
        Assert.Equal(used, s.Angle[0], 3);
        // 30 lies within the limits, so the refusal comes from the cast already having been
        // started by the first call.
        Assert.False(s.ExecuteRemote(MaceV2Special.InitializeTornadosCall, new object?[] { 30f }));
    }

    [Fact]
    public void NonFiniteRemoteAngle_IsRefused()
    {
        using var f = new SpecialFixture();
        var s = Mace(f, false);
        // NaN fails every ordered comparison, so a clamp cannot bring it into range; it has to be
        // refused before the cast becomes active.
        Assert.False(s.ExecuteRemote(MaceV2Special.InitializeTornadosCall, new object?[] { float.NaN }));
        Assert.False(s.IsActive);
    }

    [Fact]
    public void FollowingClient_MovesOnlyTowardsStreamedPositions_MirroredInY()
    {
        using var f = new SpecialFixture();
        // A client in a room but without authority. It must be provided before the cast and before
        // any frame runs.
        f.Host.Services.Provide<ICombatAuthority>(new FixedAuthority(false, inRoom: true));
        var s = Mace(f, false);
        s.ExecuteRemote(MaceV2Special.InitializeTornadosCall, new object?[] { 30f });
        f.Host.StepFrames(5);
        // Five frames without streamed data leave the tornado at its start, so this client does
        // not simulate the path itself.
        Assert.Equal(new Vector3(0f, 8f, 0f), s.Tornados[0].Transform.Position);

        var stream = new StateStream();
        stream.BeginWrite();
        // The stream holds x, y and z of the first tornado, then of the second. Reading negates y,
        // so the sent -7.5 becomes 7.5 here.
        stream.Write(1f); stream.Write(-7.5f); stream.Write(0f);
        stream.Write(-1f); stream.Write(-7.5f); stream.Write(0f);
        stream.BeginRead();
        s.ReadState(stream);
        Assert.Equal(new Vector3(1f, 7.5f, 0f), s.posiitions[0]);

        f.Host.StepFrames(60);
        Assert.Equal(new Vector3(1f, 7.5f, 0f), s.Tornados[0].Transform.Position);
        Assert.Equal(new Vector3(-1f, 7.5f, 0f), s.Tornados[1].Transform.Position);
    }

    [Fact]
    public void BothTornadoesHurt_ButTheEffectComesOnce()
    {
        using var f = new SpecialFixture();
        var s = Mace(f, true, ("MoveSpeed", 0.001f), ("ContactDPSPercent", 100f), ("ContactRange", 1f), ("TrailDPSPercent", 0f));
        s.StatusEffect = SpecialFixture.Slow(0.2f);
        var foe = f.Walker(0f, -7.8f, isAlly: false);
        s.TempAngle = 45f;
        s.SetAngle();

        f.Host.RunFor(1f);

        // The tiny speed keeps both tornadoes within range of the foe. Each deals 100 % of 10 per
        // second, so one second costs about 20; a single one would cost 10.
        Assert.InRange(SpecialFixture.Lost(foe), 18.5f, 20.5f);
        // The 0.2 s effect has run out and was not renewed, although contact lasted the full
        // second.
        Assert.Empty(foe.CurrentStatusEffects);
        Assert.Single(s.unitsEffected);
    }

    [Fact]
    public void StraightTornado_RunsUpTheField_AndEndsPastTheFarLine()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<MaceSpecialAttack>(nameof(MaceSpecialAttack), true, ("ForwardMoveSpeed", 8f), ("GrowTime", 0f), ("DestroyDelay", 0.5f), ("ContactDPSPercent", 100f), ("MaxX", 3f));
        Assert.Equal(0f, s.Transform.Position.X);
        var foe = f.Walker(2f, 0f, isAlly: false);

        Assert.True(f.Host.RunUntil(() => !s.IsActive, 600));
        Assert.True(s.Transform.Position.Y > 8f);
        foreach (var m in s.HorizontalMovers) Assert.InRange(m.Transform.LocalPosition.X, -3f, 3f);
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 100));
        _ = foe;
    }

    [Fact]
    public void TheTrailHurtsTheCastersEnemies_NotTheLocalPlayersOnes()
    {
        using var f = new SpecialFixture();
        // Contact damage is zero, so any loss comes from the trail. The opponent's cast starts at
        // y = 8, right beside both walkers.
        var s = Mace(f, false, ("MoveSpeed", 0.001f), ("ContactDPSPercent", 0f), ("TrailDPSPercent", 100f));
        var player = f.Walker(0f, 7.9f, isAlly: true);
        var theirs = f.Walker(0.1f, 7.9f, isAlly: false);
        s.AIPerform();

        f.Host.RunFor(1f);

        Assert.True(SpecialFixture.Lost(player) > 0f);
        Assert.Equal(0f, SpecialFixture.Lost(theirs));
    }
}
