using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

/// <summary>Catalogue entries for the test scenes: silent clips of a given length.</summary>
internal static class TestSounds
{
    /// <summary>A sound of <paramref name="seconds"/> of silence at 1000 samples a second, full volume and normal pitch.</summary>
    public static Sound Silent(string name, float seconds, bool loop = false) =>
        new() { name = name, clip = new AudioClip(name, new short[(int)(seconds * 1000)], 1000), volume = 1f, pitch = 1f, loop = loop };
}
