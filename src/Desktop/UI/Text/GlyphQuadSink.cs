using Crestline.Desktop.Rendering;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;

namespace Crestline.Desktop.UI.Text;

/// <summary>
/// Takes FontStashSharp's glyph quads into a <see cref="PrimitiveBatch"/>, so text is drawn in the
/// same batch, and so in the same order, as the UI's panels and sprites.
/// </summary>
public sealed class GlyphQuadSink : IFontStashRenderer2
{
    private readonly PrimitiveBatch _batch;

    public GlyphQuadSink(GraphicsDevice device, PrimitiveBatch batch)
    {
        GraphicsDevice = device ?? throw new ArgumentNullException(nameof(device));
        _batch = batch ?? throw new ArgumentNullException(nameof(batch));
    }

    public GraphicsDevice GraphicsDevice { get; }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        => _batch.AddQuad(texture, SamplerState.LinearClamp, bottomLeft, bottomRight, topRight, topLeft);
}
