namespace BoxedBuilds.Runtime;

/// <summary>How a surface looks: colour, optional texture and a few shading knobs.</summary>
/// <remarks>An asset shared by reference; cloning keeps it. Renderers that share a material share its identity.</remarks>
public sealed class Material
{
    public Material(string name, Color color, Texture? texture = null)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Texture? Texture { get; set; }

    /// <summary>0 for matte plastic, towards 1 for a glossy highlight.</summary>
    public float Glossiness { get; set; } = 0.3f;

    /// <summary>Light the surface gives off itself, added to the lit colour (a golden shine, a glowing cell).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn after opaque surfaces with alpha blending (plastic wrap, glass).</summary>
    public bool Transparent => Color.A < 0.999f;

    public override string ToString() => $"Material({Name})";
}
