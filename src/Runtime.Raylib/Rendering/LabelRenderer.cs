using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Draws the scene's <see cref="TextMesh3D"/> labels as glyph quads in the world, hidden by what stands in front.</summary>
/// <remarks>
/// A label lies in its transform's XY plane and is read from its -Z side, like a camera looking along +Z, so its
/// text runs along the transform's -X; a label that faces the camera takes the camera's rotation instead. Glyphs
/// test depth but write none, drawn after every surface, so labels blend over what is behind them.
/// </remarks>
internal sealed class LabelRenderer
{
    private static readonly Camera3D Placeholder = new(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private readonly GameFont _font;

    public LabelRenderer(GameFont font) => _font = font;

    public int LastCount { get; private set; }

    /// <param name="look">The picture's look, which the glyphs' colour takes as well.</param>
    public void Draw(Scene scene, Camera camera, in Matrix4x4 view, in Matrix4x4 projection, PostProcessProfile? look)
    {
        LastCount = 0;
        var labels = scene.TextMeshes;
        if (labels.Count == 0) return;
        BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var cameraRotation = camera.Transform.Rotation;
        var cameraPos = camera.Transform.Position;
        var cameraForward = camera.Transform.Forward;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsVisible) continue;
            var pos = label.WorldPosition;
            if (Vector3.Dot(pos - cameraPos, cameraForward) <= camera.NearClip) continue;
            DrawLabel(label, label.FaceCamera ? cameraRotation : label.Transform.Rotation, pos, look);
            LastCount++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    private void DrawLabel(TextMesh3D label, Quaternion rotation, Vector3 position, PostProcessProfile? look)
    {
        var text = label.Text.AsSpan();
        float lineHeight = label.WorldLineHeight;
        float advance = lineHeight * MathF.Max(label.LineSpacing, 0f);
        float unitsPerPixel = lineHeight / GameFont.BaseSize;

        int lines = 1;
        float widest = 0f;
        foreach (var line in text.EnumerateLines())
            widest = MathF.Max(widest, _font.LineWidthPixels(line) * unitsPerPixel);
        foreach (char c in text) if (c == '\n') lines++;
        float height = lineHeight + (lines - 1) * advance;

        int column = (int)label.Anchor % 3, row = (int)label.Anchor / 3;
        float blockLeft = column switch { 0 => 0f, 1 => -widest * 0.5f, _ => -widest };
        float blockTop = row switch { 0 => 0f, 1 => height * 0.5f, _ => height };

        // The label's plane: text right along -X, up along +Y, read from the -Z side.
        var right = Vector3.Transform(-Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var normal = Vector3.Transform(-Vector3.UnitZ, rotation);
        var world = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            normal.X, normal.Y, normal.Z, 0,
            position.X, position.Y, position.Z, 1);

        var color = PictureGrade.Apply(look, label.Color).ToRaylib();
        Rlgl.CheckRenderBatchLimit(text.Length * 4);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float top = blockTop;
        foreach (var line in text.EnumerateLines())
        {
            float width = _font.LineWidthPixels(line) * unitsPerPixel;
            float left = blockLeft + label.Alignment switch
            {
                TextMeshAlignment.Left => 0f,
                TextMeshAlignment.Center => (widest - width) * 0.5f,
                _ => widest - width,
            };
            _font.EmitLine3D(line, left, top, unitsPerPixel, world);
            top -= advance;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
