using SkiaSharp;

namespace Cratewise.AssetForge.Drawing;

/// <summary>One drawn sprite: its resource name ("Sprite/BOX"), pixels and optional nine-slice borders.</summary>
internal sealed record ForgedSprite(string Name, SKBitmap Bitmap, NineSlice? Slice = null, string Note = "");
