using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The look of the "Preview" panel: a light card behind the wanted piece, shown only while the panel is on
/// and there is a piece to show; it pops in when it appears and pulses while the hint runs.</summary>
/// <remarks>
/// The game switches the panel's image on and off and gives the preview object its mesh; this component only
/// follows them. The card is drawn in the world behind the piece, so nothing washes over the piece's colours, and the
/// panel (with its "Find" line) is scaled to zero while there is nothing to find, as after the last piece.
/// </remarks>
public sealed class PreviewPanel : Behaviour
{
    private const float PopSeconds = 0.3f;

    /// <summary>The "Preview" control of the construction canvas.</summary>
    public SceneObject? panel;

    /// <summary>The preview object (tagged "Check").</summary>
    public SceneObject? piece;

    /// <summary>The card in the world behind the piece.</summary>
    public SceneObject? card;

    private bool _shown;
    private float _age;

    protected override void OnUpdate()
    {
        if (panel is null || piece is null) return;
        var image = panel.GetComponent<Image>();
        bool shown = image is { Enabled: true } && panel.ActiveInHierarchy && piece.GetComponent<MeshFilter>()?.Mesh is not null;
        if (shown != _shown)
        {
            _shown = shown;
            _age = 0f;
            card?.SetActive(shown);
        }
        _age += Scene.Time.UnscaledDeltaTime;
        float scale = shown ? Juice.PopIn(_age / PopSeconds) : 0f;
        if (shown && PlayFeedback.Current is { HintShowing: true })
            scale *= 1f + 0.06f * (0.5f - 0.5f * MathF.Cos((float)Scene.Time.Elapsed * MathF.Tau / 0.9f));
        panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (card is not null) card.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
