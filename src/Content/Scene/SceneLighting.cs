using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The room's light: daylight from the window behind the table, falling from the upper right, and a warm fill.</summary>
/// <remarks>
/// Kept as plain values so the renderer's sun can be set from them; the scene also puts them on an object named
/// "Sun" (pointing along <see cref="Direction"/>), which is where a directional light belongs.
/// </remarks>
public static class SceneLighting
{
    /// <summary>The direction the light travels in: down, towards −x (from the right) and a little towards +z (from the window).</summary>
    public static Vector3 Direction { get; } = Vector3.Normalize(new Vector3(-0.38f, -0.82f, 0.42f));

    /// <summary>Colour of the sunlight: a warm white.</summary>
    public static Color Color { get; } = Color.FromBytes(255, 244, 226);

    public static float Intensity => 1.05f;

    /// <summary>Light that reaches the shadowed side: a soft warm grey, so the shelf's corners never go black.</summary>
    public static Color Ambient { get; } = Color.FromBytes(118, 108, 104);

    /// <summary>How dark shadows are, 0 to 1.</summary>
    public static float ShadowStrength => 0.6f;

    /// <summary>An object standing where the sun shines from, turned so its forward (+z) is <see cref="Direction"/>.</summary>
    internal static SceneObject Sun(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.SetPositionAndRotation(new Vector3(1.5f, 4f, -1.5f), CameraPose.LookRotation(Direction));
        return sun;
    }
}
