namespace Kestrelon.Engine;

/// <summary>
/// The one shared random generator of the game, so a level replayed with the same seed plays the same.
/// Main thread only.
/// </summary>
public static class Rng
{
    private static Random generator = new(0);

    /// <summary>A seed from the command line; when set, it wins over any seed the game picks itself.</summary>
    public static int? FixedSeed { get; set; }

    public static int Seed { get; private set; }

    /// <summary>Reseeds; ignored (the fixed seed is used) while a fixed seed is set, unless forced.</summary>
    public static void InitState(int seed, bool force = false)
    {
        Seed = !force && FixedSeed is { } f ? f : seed;
        generator = new Random(Seed);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public static float Value => (float)generator.NextDouble();

    /// <summary>Uniform in [min, max] for floats (max reachable only by rounding).</summary>
    public static float Range(float min, float max) => min + ((float)generator.NextDouble() * (max - min));

    /// <summary>Uniform in [min, max) for integers; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : generator.Next(min, max);

    internal static void Reset()
    {
        Seed = FixedSeed ?? 0;
        generator = new Random(Seed);
    }
}
