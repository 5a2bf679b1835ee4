namespace BoxedBuilds.Runtime;

/// <summary>The sun of the scene: parallel light shining along its transform's forward (+Z), plus the ambient fill.</summary>
/// <remarks>The backend lights the scene with the first active, enabled one it finds; without one it uses a default sun from above.</remarks>
public sealed class DirectionalLight : Behaviour
{
    /// <summary>Colour of the light.</summary>
    public Color Color = Color.White;

    /// <summary>Brightness: the colour is multiplied by it.</summary>
    public float Intensity = 1f;

    /// <summary>Light that reaches every surface, shadowed or not: what keeps the shadow side from going black.</summary>
    public Color Ambient = new(0.42f, 0.44f, 0.50f);

    /// <summary>Whether this light casts shadows when the backend's shadow quality allows them.</summary>
    public bool CastShadows = true;

    /// <summary>How dark shadows are: 0 none, 1 only ambient light in the shadow.</summary>
    public float ShadowStrength = 0.75f;

    /// <summary>How far from the camera, in world units, surfaces still receive shadows.</summary>
    /// <remarks>The shadow map is spread over that much of the view, so a shorter distance gives crisper shadows.</remarks>
    public float ShadowDistance = 30f;
}
