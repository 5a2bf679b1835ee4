/*
 * Reduces what a frame would show to one number, so the next frame can be compared with the last
 * one drawn without drawing it. LooksAsLastDrawn computes the number and sets it aside; Render
 * calls RememberDrawnFingerprint after drawing, which makes it the number of the picture on
 * screen. The check therefore belongs right before Render, with the same scene and viewport. A
 * Render without a check leaves no valid number, so the next check answers false and one more
 * frame is drawn.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

// Telling a frame that would look exactly like the last one drawn, so the window can leave that picture up.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Filled and emptied again within AddUi; kept as a field so that its capacity is reused.
    /// </summary>
    private readonly List<UiElement> _fingerprintElements = new();
    private ulong _drawnFingerprint;
    private bool _drawnFingerprintValid;
    private ulong _checkedFingerprint;
    private bool _checkedFingerprintValid;

    /// <summary>Whether drawing <paramref name="scene"/> into <paramref name="viewport"/> now would give the very
    /// picture the last <see cref="Render"/> drew; a following <see cref="Render"/> reuses this look at the scene.</summary>
    /// <remarks>False while anything moves by itself whatever the scene says (the opening fade, confetti) or while the
    /// auto shadow setting still measures frames. Walks what <see cref="Render"/> would draw; allocates nothing.</remarks>
    public bool LooksAsLastDrawn(Scene scene, Letterbox viewport)
    {
        // Stored whatever the answer, because a following Render takes it over. If Render is
        // skipped, the next check overwrites it and the drawn fingerprint stays.
        _checkedFingerprintValid = TryFingerprint(scene, viewport, out _checkedFingerprint);
        // Both flags matter: a failed attempt leaves 0, so two failures in a row would otherwise
        // compare as equal.
        return _checkedFingerprintValid && _drawnFingerprintValid && _checkedFingerprint == _drawnFingerprint;
    }

    /// <summary>Keeps the fingerprint of the frame just drawn, if it was taken for this frame.</summary>
    private void RememberDrawnFingerprint()
    {
        _drawnFingerprint = _checkedFingerprint;
        _drawnFingerprintValid = _checkedFingerprintValid;
        // Used up here, so a second Render without a new check cannot pass off this number as that
        // of its own picture.
        _checkedFingerprintValid = false;
    }

    private bool TryFingerprint(Scene scene, Letterbox viewport, out ulong fingerprint)
    {
        fingerprint = 0;
        // FadingIn describes the last picture drawn. When its cover was above 0, this refuses, and
        // the next Render draws without the cover but remembers no valid number. The check after
        // that fails too, and only the following one can match.
        if (FadingIn || (Shadows == ShadowQuality.Auto && !_tuner.Decided) || ConfettiLive(scene)) return false;
        var f = new FrameSignature();
        f.Add(viewport.X);
        f.Add(viewport.Y);
        f.Add(viewport.Width);
        f.Add(viewport.Height);
        f.Add(GetRenderWidth());
        f.Add(GetRenderHeight());
        f.Add((int)ShadowForm);

        var camera = Camera.Main(scene);
        f.AddIdentity(camera);
        // Without a camera, Render only clears the window and draws the UI, so the world cannot
        // affect the picture.
        if (camera is not null)
        {
            f.Add(camera.Transform.Position);
            f.Add(camera.Transform.Rotation);
            f.Add(camera.FieldOfView);
            f.Add(camera.NearClip);
            f.Add(camera.FarClip);
            f.Add(camera.Background);
            AddLook(ref f, PostProcessVolume.ActiveProfile(scene));
            AddLight(ref f, _light.Get(scene, _frame));
            AddRenderers(ref f, scene);
            AddLabels(ref f, scene);
        }
        AddUi(ref f, scene, viewport);
        fingerprint = f.Value;
        return true;
    }

    private static bool ConfettiLive(Scene scene)
    {
        var system = scene.FindSystem<ParticleBurstSystem>();
        if (system is null) return false;
        var bursts = system.Bursts;
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].IsActiveAndEnabled && !bursts[i].Particles.IsEmpty) return true;
        return false;
    }

    /// <summary>
    /// The values are added beside the identity because a profile may be changed in place.
    /// </summary>
    private static void AddLook(ref FrameSignature f, PostProcessProfile? profile)
    {
        f.AddIdentity(profile);
        if (profile is null) return;
        f.Add(profile.Exposure);
        f.Add(profile.Tint);
        f.Add(profile.Saturation);
        f.Add(profile.Vignette);
    }

    /// <summary>
    /// The light's position is left out: DrawWorld takes only a direction from its transform.
    /// </summary>
    private static void AddLight(ref FrameSignature f, DirectionalLight? light)
    {
        f.AddIdentity(light);
        if (light is null) return;
        f.Add(light.Transform.Rotation);
        f.Add(light.Color);
        f.Add(light.Intensity);
        f.Add(light.Ambient);
        f.Add(light.CastShadows);
        f.Add(light.ShadowStrength);
        f.Add(light.ShadowDistance);
    }

    /// <summary>
    /// There is no view test here, unlike in Gather: a renderer outside the view can still cast a
    /// shadow into it. The price is a redraw when something unseen moves.
    /// </summary>
    private static void AddRenderers(ref FrameSignature f, Scene scene)
    {
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible) continue;
            var material = r.Material!;
            f.AddIdentity(r.DrawnMesh);
            f.AddIdentity(material);
            f.Add(material.Color);
            f.Add(material.Emission);
            f.Add(material.Glossiness);
            f.AddIdentity(material.Texture);
            f.Add(r.CastShadows);
            f.Add(r.DrawMatrix);
        }
    }

    /// <summary>
    /// Labels that face the camera need nothing extra, as the camera's pose is already in the
    /// fingerprint.
    /// </summary>
    private static void AddLabels(ref FrameSignature f, Scene scene)
    {
        var labels = scene.TextMeshes;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsVisible) continue;
            f.Add(label.Text);
            f.Add(label.Color);
            f.Add(label.CharacterSize);
            f.Add(label.LineSpacing);
            f.Add((int)label.Anchor);
            f.Add((int)label.Alignment);
            f.Add(label.FaceCamera);
            f.Add(label.WorldPosition);
            f.Add(label.Transform.Rotation);
            f.Add(label.WorldLineHeight);
        }
    }

    /// <summary>
    /// Runs with or without a camera, as Render draws the UI either way.
    /// </summary>
    private void AddUi(ref FrameSignature f, Scene scene, Letterbox viewport)
    {
        var ui = scene.FindSystem<UiInputSystem>();
        if (ui is null) return;
        ui.CollectElements(viewport.Size, _fingerprintElements);
        for (int i = 0; i < _fingerprintElements.Count; i++)
        {
            var e = _fingerprintElements[i];
            f.AddIdentity(e.Component);
            f.Add(e.Rect);
            f.Add(e.PixelsPerUnit);
            // Components of other types count only by identity, rectangle and scale.
            switch (e.Component)
            {
                case Image image:
                    f.Add(image.Color);
                    f.AddIdentity(image.Texture);
                    f.Add(image.CornerRadius);
                    var button = image.SceneObject.GetComponent<Button>();
                    // The 1 added keeps a button whose state has the value 0 (giving 1) apart from
                    // an image with no active button (giving 0).
                    f.Add(button is not null && button.IsActiveAndEnabled ? (int)button.VisualState + 1 : 0);
                    break;
                case Label label:
                    f.Add(label.Text);
                    f.Add(label.FontSize);
                    f.Add(label.Color);
                    f.Add((int)label.Alignment);
                    break;
            }
        }
        // Drops the references to the components until the next check.
        _fingerprintElements.Clear();
    }
}
