using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>A part of a box printed on the same card as its body, such as a flap of the cover: it always wears the
/// body's material.</summary>
/// <remarks>
/// The game gives a box its look by setting the material of its body (the child "box") alone; the flaps are separate
/// objects so that they can open, and follow the body's material here, late in every frame, so the frame in which a
/// box is given a new print already shows it on every part.
/// </remarks>
public sealed class PrintedPart : Behaviour
{
    /// <summary>The renderer whose material this part wears.</summary>
    public Renderer? Body;

    private Renderer? _own;

    internal Renderer? Own => _own;

    protected override void OnCreate()
    {
        _own = GetComponent<Renderer>();
        Scene.GetSystem<PrintedPartSystem>().Add(this);
        Match();
    }

    protected override void OnDestroy() => Scene.GetSystem<PrintedPartSystem>().Remove(this);

    /// <summary>Takes the body's material if it changed.</summary>
    internal void Match()
    {
        var body = Body;
        var own = _own;
        if (body is null || own is null || body.IsDestroyed || own.IsDestroyed) return;
        if (!ReferenceEquals(own.Material, body.Material)) own.Material = body.Material;
    }
}
