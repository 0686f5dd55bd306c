using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>A sprite's texture and how many texels it has per sprite pixel (for nine-slice borders).</summary>
internal sealed record SpriteTexture(Texture2D Texture, float TexelsPerPixel);
