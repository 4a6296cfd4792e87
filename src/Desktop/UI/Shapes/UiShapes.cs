using System.Numerics;
using Crestline.Desktop.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Crestline.Desktop.UI.Shapes;

/// <summary>
/// Flat UI shapes as triangles in a <see cref="PrimitiveBatch"/> opened in pixel space (y down): filled
/// rounded rectangles with a one-pixel feathered edge (smooth at any radius and any resolution, with or
/// without multisampling), outlines inside the edge, and soft shadows that fade over their softness on
/// both sides of the shape's edge. Colours are premultiplied. Nothing is allocated once the point
/// buffer has grown.
/// </summary>
public sealed class UiShapes
{
    /// <summary>Rings of a soft shadow's fade.</summary>
    public const int ShadowRings = 8;

    private readonly PrimitiveBatch _batch;
    private readonly Texture2D _white;
    private Vector2[] _ring = new Vector2[RoundedRectRing.PointCount(RoundedRectRing.MaxSegments)];
    private readonly float[] _offsets = new float[ShadowRings];
    private readonly float[] _alphas = new float[ShadowRings];

    public UiShapes(PrimitiveBatch batch, Texture2D white)
    {
        _batch = batch ?? throw new ArgumentNullException(nameof(batch));
        _white = white ?? throw new ArgumentNullException(nameof(white));
    }

    /// <summary>A rounded rectangle (radius 0: square) filled with <paramref name="color"/>, its edge antialiased.</summary>
    public void Fill(float left, float top, float right, float bottom, float radius, XnaColor color)
    {
        _offsets[0] = -0.5f; _alphas[0] = 1f;
        _offsets[1] = 0.5f; _alphas[1] = 0f;
        Bands(left, top, right, bottom, radius, _offsets.AsSpan(0, 2), _alphas.AsSpan(0, 2), color, fillCentre: true);
    }

    /// <summary>A border <paramref name="width"/> pixels wide just inside the rounded rectangle's edge.</summary>
    public void Outline(float left, float top, float right, float bottom, float radius, float width, XnaColor color)
    {
        if (!(width > 0)) return;
        int count;
        if (width >= 1f)
        {
            _offsets[0] = -width - 0.5f; _alphas[0] = 0f;
            _offsets[1] = -width + 0.5f; _alphas[1] = 1f;
            _offsets[2] = -0.5f; _alphas[2] = 1f;
            _offsets[3] = 0.5f; _alphas[3] = 0f;
            count = 4;
        }
        else
        {
            // Thinner than a pixel: a fainter hairline.
            _offsets[0] = -width - 0.5f; _alphas[0] = 0f;
            _offsets[1] = -width / 2f; _alphas[1] = width;
            _offsets[2] = 0.5f; _alphas[2] = 0f;
            count = 3;
        }
        Bands(left, top, right, bottom, radius, _offsets.AsSpan(0, count), _alphas.AsSpan(0, count), color, fillCentre: false);
    }

    /// <summary>
    /// A shadow of the rounded rectangle: full <paramref name="color"/> inside, fading out over
    /// <paramref name="softness"/> pixels on each side of the edge (an S-shaped fade, close to a blur);
    /// a softness under half a pixel draws a hard, antialiased shadow.
    /// </summary>
    public void Shadow(float left, float top, float right, float bottom, float radius, float softness, XnaColor color)
    {
        if (!(softness >= 0.5f)) { Fill(left, top, right, bottom, radius, color); return; }
        for (int i = 0; i < ShadowRings; i++)
        {
            float t = i / (float)(ShadowRings - 1);
            _offsets[i] = -softness + 2f * softness * t;
            _alphas[i] = 1f - t * t * (3f - 2f * t);
        }
        Bands(left, top, right, bottom, radius, _offsets, _alphas, color, fillCentre: true);
    }

    /// <summary>
    /// Rings of the rounded rectangle at <paramref name="offsets"/> (ascending) with the colour times
    /// <paramref name="alphas"/> at each, joined by strips, the innermost ring filled to the centre when asked.
    /// </summary>
    public void Bands(float left, float top, float right, float bottom, float radius, ReadOnlySpan<float> offsets, ReadOnlySpan<float> alphas, XnaColor color, bool fillCentre)
    {
        if (offsets.Length != alphas.Length || offsets.Length == 0) throw new ArgumentException("Each ring needs an offset and an alpha.");
        if (!(right > left) || !(bottom > top)) return;
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(right - left, bottom - top) / 2f));
        int segments = RoundedRectRing.SegmentsPerCorner(radius + offsets[^1]);
        int n = RoundedRectRing.PointCount(segments);
        if (_ring.Length < n) _ring = new Vector2[n];
        int rings = offsets.Length;
        int vertexCount = rings * n + (fillCentre ? 1 : 0);
        int indexCount = (rings - 1) * n * 6 + (fillCentre ? n * 3 : 0);
        var v = _batch.Add(vertexCount, indexCount, _white, SamplerState.PointClamp, out var idx, out int b0);
        var uv = new XnaVector2(0.5f, 0.5f);
        for (int k = 0; k < rings; k++)
        {
            RoundedRectRing.Write(_ring, left, top, right, bottom, radius, offsets[k], segments);
            var c = color * alphas[k];
            for (int i = 0; i < n; i++)
                v[k * n + i] = new VertexPositionColorTexture(new XnaVector3(_ring[i].X, _ring[i].Y, 0), c, uv);
        }
        int w = 0;
        for (int k = 0; k + 1 < rings; k++)
        {
            int inner = b0 + k * n, outer = b0 + (k + 1) * n;
            for (int i = 0; i < n; i++)
            {
                int j = i + 1 == n ? 0 : i + 1;
                idx[w++] = inner + i; idx[w++] = inner + j; idx[w++] = outer + j;
                idx[w++] = inner + i; idx[w++] = outer + j; idx[w++] = outer + i;
            }
        }
        if (fillCentre)
        {
            int centre = rings * n;
            v[centre] = new VertexPositionColorTexture(new XnaVector3((left + right) / 2f, (top + bottom) / 2f, 0), color * alphas[0], uv);
            for (int i = 0; i < n; i++)
            {
                int j = i + 1 == n ? 0 : i + 1;
                idx[w++] = b0 + centre; idx[w++] = b0 + i; idx[w++] = b0 + j;
            }
        }
    }
}
