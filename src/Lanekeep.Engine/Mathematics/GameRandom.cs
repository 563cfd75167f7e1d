/*
 * Forwards to the current host's generator, looked up on each use, so callers that share a host
 * advance one sequence and the order of their draws affects every later result.
 */
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Mathematics;

/// <summary>The host's shared generator, as game code calls it.</summary>
public static class GameRandom
{
    private static DeterministicRandom R => GameHost.Current.Random;

    public static void InitState(int seed) => R.InitState(seed);

    public static int Range(int min, int max) => R.Range(min, max);

    public static float Range(float min, float max) => R.Range(min, max);

    public static float Value => R.Value;

    public static Vector2 InsideUnitCircle => R.InsideUnitCircle();

    public static Vector3 InsideUnitSphere => R.InsideUnitSphere();
}
