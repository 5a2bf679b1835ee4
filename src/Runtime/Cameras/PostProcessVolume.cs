namespace BoxedBuilds.Runtime;

/// <summary>Holds the post-processing profile of the camera it sits on; the game swaps <see cref="Profile"/> to change the look.</summary>
public sealed class PostProcessVolume : Behaviour
{
    /// <summary>The look applied while this volume is on, or null for none.</summary>
    public PostProcessProfile? Profile;

    /// <summary>The profile the picture is drawn with: that of the enabled volume on the main camera, or null.</summary>
    public static PostProcessProfile? ActiveProfile(Scene scene)
    {
        var volume = Camera.Main(scene)?.GetComponent<PostProcessVolume>();
        return volume is not null && volume.IsActiveAndEnabled ? volume.Profile : null;
    }
}
