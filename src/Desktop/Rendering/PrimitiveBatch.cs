using Crestline.Desktop.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Crestline.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured triangles and draws them in as few calls as the order allows: one
/// call per run of the same texture and sampler. Colours and textures are premultiplied (see
/// <see cref="ColorMath"/>, <see cref="TextureCache"/>), blending is premultiplied (<see cref="BlendState.AlphaBlend"/>: one, one minus source alpha),
/// there is no depth test and no culling, so draw order is submission order.
/// The world renderer uses it per camera; a UI renderer can use it in pixel space
/// (<see cref="PixelProjection"/>) for images and panels between text runs.
/// </summary>
public sealed class PrimitiveBatch : IDisposable
{
    // Past this many vertices a batch is drawn even if the texture does not change, to keep the buffers bounded.
    private const int FlushVertexCount = 1 << 15;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[6144];
    private int _vertexCount, _indexCount;
    private Texture2D _texture;
    private SamplerState _sampler;
    private bool _begun;

    public PrimitiveBatch(GraphicsDevice device)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = true,
            LightingEnabled = false,
            FogEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <summary>Rasteriser state used while a batch is open: no culling (flipped sprites wind the other way), scissor on.</summary>
    public static readonly RasterizerState Rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true, Name = "Crestline.NoCullScissor" };

    /// <summary>Draw calls made since <see cref="ResetStats"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn since <see cref="ResetStats"/>.</summary>
    public int Triangles { get; private set; }

    /// <summary>
    /// When set, the game thread's CPU time inside the device's draw calls is added up in <see cref="DriverNanoseconds"/>
    /// (a frame-time recording splits the game's drawing from the graphics driver's with it).
    /// </summary>
    public bool MeasureDriver { get; set; }

    /// <summary>Game-thread CPU nanoseconds spent in the device's draw calls while <see cref="MeasureDriver"/> was set.</summary>
    public long DriverNanoseconds { get; private set; }

    public bool IsOpen => _begun;

    public void ResetStats() { DrawCalls = 0; Triangles = 0; }

    /// <summary>A projection from pixels (origin top left, y down) of a <paramref name="width"/>×<paramref name="height"/> viewport to clip space.</summary>
    public static Matrix PixelProjection(int width, int height) => Matrix.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);

    /// <summary>Starts a batch whose vertex positions are turned into clip space by <paramref name="projection"/>.</summary>
    public void Begin(in Matrix projection)
    {
        if (_begun) throw new InvalidOperationException("PrimitiveBatch.Begin called twice without End.");
        _begun = true;
        _effect.Projection = projection;
        _device.BlendState = BlendState.AlphaBlend; // MonoGame's AlphaBlend is the premultiplied blend
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = Rasterizer;
    }

    /// <summary>
    /// Room for <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices drawn with
    /// <paramref name="texture"/>. Write each index as <paramref name="baseVertex"/> plus the position in the returned
    /// vertex span. Fill both spans completely before the next call.
    /// </summary>
    public Span<VertexPositionColorTexture> Add(int vertexCount, int indexCount, Texture2D texture, SamplerState sampler, out Span<int> indices, out int baseVertex)
    {
        if (!_begun) throw new InvalidOperationException("PrimitiveBatch.Add called outside Begin/End.");
        ArgumentNullException.ThrowIfNull(texture);
        if (vertexCount < 0 || indexCount < 0 || indexCount % 3 != 0) throw new ArgumentOutOfRangeException(nameof(indexCount), "Indices come in threes.");
        sampler ??= SamplerState.LinearClamp;
        if (_vertexCount > 0 && (!ReferenceEquals(texture, _texture) || !ReferenceEquals(sampler, _sampler) || _vertexCount + vertexCount > FlushVertexCount))
            Flush();
        _texture = texture;
        _sampler = sampler;
        if (_vertexCount + vertexCount > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertexCount));
        if (_indexCount + indexCount > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indexCount));
        baseVertex = _vertexCount;
        var v = _vertices.AsSpan(_vertexCount, vertexCount);
        indices = _indices.AsSpan(_indexCount, indexCount);
        _vertexCount += vertexCount;
        _indexCount += indexCount;
        return v;
    }

    /// <summary>Adds one quad: corners in order bottom-left, bottom-right, top-right, top-left (any winding works).</summary>
    public void AddQuad(Texture2D texture, SamplerState sampler, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        var v = Add(4, 6, texture, sampler, out var i, out int b0);
        v[0] = a; v[1] = b; v[2] = c; v[3] = d;
        i[0] = b0; i[1] = b0 + 1; i[2] = b0 + 2; i[3] = b0; i[4] = b0 + 2; i[5] = b0 + 3;
    }

    /// <summary>Draws what is collected so far.</summary>
    public void Flush()
    {
        if (_indexCount == 0) { _vertexCount = 0; return; }
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        // BasicEffect sets the texture but leaves the sampler to the device.
        _device.SamplerStates[0] = _sampler;
        long started = MeasureDriver ? ThreadCpuTime.Nanoseconds() : 0;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        if (MeasureDriver) DriverNanoseconds += ThreadCpuTime.Nanoseconds() - started;
        DrawCalls++;
        Triangles += _indexCount / 3;
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Draws the rest and closes the batch.</summary>
    public void End()
    {
        if (!_begun) throw new InvalidOperationException("PrimitiveBatch.End called without Begin.");
        Flush();
        _begun = false;
        _texture = null;
    }

    public void Dispose() => _effect.Dispose();
}
