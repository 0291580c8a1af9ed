// One picture to draw: where it goes (relative to the output root), its pixel size and how to draw it.
using SkiaSharp;

namespace ContentBuilder.Pictures;

public sealed record PictureJob(string Path, int Width, int Height, Action<SKCanvas> Draw);
