namespace BoxedBuilds.Runtime;

/// <summary>A look for the whole picture: exposure, tint, saturation and vignette, applied by the window backend.</summary>
/// <remarks>An asset shared by reference like a material: volumes that hold the same profile show the same look, and cloning keeps the reference.</remarks>
public sealed class PostProcessProfile
{
    private float _exposure;
    private float _saturation = 1f;
    private float _vignette;

    /// <summary>A profile that leaves the picture as it is until its settings are changed.</summary>
    public PostProcessProfile(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The name content refers to the profile by.</summary>
    public string Name { get; }

    /// <summary>Exposure in stops: the picture is multiplied by 2^Exposure; 0 leaves it as it is.</summary>
    public float Exposure
    {
        get => _exposure;
        set
        {
            if (!float.IsFinite(value) || MathF.Abs(value) > 10f) throw new ArgumentOutOfRangeException(nameof(value), $"Profile '{Name}': exposure {value} must lie within -10..10 stops.");
            _exposure = value;
        }
    }

    /// <summary>Colour the picture is multiplied by; white leaves it as it is.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>0 is grey, 1 leaves colours as they are, above 1 strengthens them (up to 2).</summary>
    public float Saturation
    {
        get => _saturation;
        set
        {
            if (!(value >= 0f && value <= 2f)) throw new ArgumentOutOfRangeException(nameof(value), $"Profile '{Name}': saturation {value} must lie within 0..2.");
            _saturation = value;
        }
    }

    /// <summary>How much the corners darken: 0 none, 1 to black.</summary>
    public float Vignette
    {
        get => _vignette;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), $"Profile '{Name}': vignette {value} must lie within 0..1.");
            _vignette = value;
        }
    }

    public override string ToString() => $"PostProcessProfile({Name})";
}
