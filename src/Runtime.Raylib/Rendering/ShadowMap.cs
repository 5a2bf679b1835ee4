using System.Numerics;
using Raylib_cs;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>A depth-only render target seen from the light, and the light's view and projection for one frame.</summary>
/// <remarks>
/// The light's box is fitted each frame to the part of the camera's view within the light's shadow distance,
/// narrowed to where there is anything to draw, and its corner is snapped to whole texels so shadows of still
/// objects do not crawl while the camera moves.
/// </remarks>
internal sealed class ShadowMap : IDisposable
{
    private readonly Vector3[] _corners = new Vector3[8];

    public ShadowMap(int size)
    {
        if (size < 64) throw new ArgumentOutOfRangeException(nameof(size), $"A shadow map of {size} texels is too small.");
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        bool sampler = complete && GlExtras.MakeShadowSampler(depth);
        Target = new RenderTexture2D
        {
            Id = fbo,
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
            // BeginTextureMode takes the viewport from the colour texture's size.
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
        };
        if (!complete || !sampler)
        {
            Dispose();
            throw new InvalidOperationException(complete
                ? "This raylib build does not share its GL loader, so depth textures cannot be compared in lookups; shadows are unavailable."
                : "This GL driver cannot render into a depth texture; shadows are unavailable.");
        }
    }

    public int Size { get; }
    public RenderTexture2D Target { get; private set; }
    public uint DepthTextureId => Target.Depth.Id;

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>World size of one shadow texel this frame.</summary>
    public float TexelWorldSize { get; private set; }

    private float _left, _bottom, _side;
    private ulong _castersDrawn;
    private bool _holdsCasters;

    /// <summary>Whether the map already holds the casters whose fingerprint is <paramref name="casters"/>; if not,
    /// it is taken to hold them from now on (the caller draws them).</summary>
    public bool HoldsCasters(ulong casters)
    {
        if (_holdsCasters && _castersDrawn == casters) return true;
        _castersDrawn = casters;
        _holdsCasters = true;
        return false;
    }

    /// <summary>Whether a box in the world can throw any shadow into this frame's map (it overlaps the map's square
    /// as seen from the light; depth does not matter, the map's depth range takes in the whole scene).</summary>
    public bool Covers(in Bounds box)
    {
        var v = View;
        var c = Vector3.Transform(box.Center, v);
        var e = box.Extents;
        float ex = MathF.Abs(v.M11) * e.X + MathF.Abs(v.M21) * e.Y + MathF.Abs(v.M31) * e.Z;
        float ey = MathF.Abs(v.M12) * e.X + MathF.Abs(v.M22) * e.Y + MathF.Abs(v.M32) * e.Z;
        return c.X + ex >= _left && c.X - ex <= _left + _side && c.Y + ey >= _bottom && c.Y - ey <= _bottom + _side;
    }

    /// <summary>
    /// Fits the light's box to the view of <paramref name="camera"/> up to <paramref name="distance"/>, within
    /// <paramref name="sceneBounds"/>; false when nothing in view can cast or receive a shadow.
    /// </summary>
    public bool Fit(Vector3 lightDirection, Camera camera, float aspect, float distance, Bounds sceneBounds)
    {
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);

        FrustumCorners(camera, aspect, MathF.Min(distance, camera.FarClip));
        var (fMin, fMax) = LightSpaceBox(_corners, view);
        BoxCorners(sceneBounds);
        var (sMin, sMax) = LightSpaceBox(_corners, view);

        float minX = MathF.Max(fMin.X, sMin.X), maxX = MathF.Min(fMax.X, sMax.X);
        float minY = MathF.Max(fMin.Y, sMin.Y), maxY = MathF.Min(fMax.Y, sMax.Y);
        if (minX >= maxX || minY >= maxY) return false;

        // A square box keeps texels square; snap it to the texel grid.
        float side = MathF.Max(maxX - minX, maxY - minY) * 1.02f;
        float texel = side / Size;
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;
        float left = MathF.Floor((cx - side * 0.5f) / texel) * texel;
        float bottom = MathF.Floor((cy - side * 0.5f) / texel) * texel;

        // Light space looks down -z: near is the largest z of the scene, far the smallest.
        float margin = (sMax.Z - sMin.Z) * 0.02f + texel;
        float near = -(sMax.Z + margin), far = -(sMin.Z - margin);
        View = view;
        Projection = GlMatrices.Orthographic(left, left + side, bottom, bottom + side, near, far);
        TexelWorldSize = texel;
        _left = left;
        _bottom = bottom;
        _side = side;
        return true;
    }

    private void FrustumCorners(Camera camera, float aspect, float far)
    {
        var t = camera.Transform;
        var pos = t.Position;
        var forward = t.Forward;
        var right = -t.Right; // looking along +Z with Y up, screen right is -X of the transform
        var up = t.Up;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float near = camera.NearClip;
        int i = 0;
        foreach (float d in (ReadOnlySpan<float>)[near, far])
        {
            float h = d * tan, w = h * aspect;
            var c = pos + forward * d;
            _corners[i++] = c + up * h + right * w;
            _corners[i++] = c + up * h - right * w;
            _corners[i++] = c - up * h + right * w;
            _corners[i++] = c - up * h - right * w;
        }
    }

    private void BoxCorners(Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        for (int i = 0; i < 8; i++)
            _corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    private static (Vector3 Min, Vector3 Max) LightSpaceBox(Vector3[] points, in Matrix4x4 view)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            var q = Vector3.Transform(p, view);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        return (min, max);
    }

    public void Dispose()
    {
        // Unloading the framebuffer deletes its depth texture too.
        if (Target.Id != 0) Rlgl.UnloadFramebuffer(Target.Id);
        Target = default;
    }
}
