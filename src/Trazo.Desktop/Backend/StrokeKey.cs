using System.Numerics;

namespace Trazo.Desktop.Backend;

/// <summary>What a stroke texture was painted for: the window's size, the camera's view and the stroke's width in pixels.</summary>
internal readonly record struct StrokeKey(int Width, int Height, float ViewHeight, Vector2 Center, float StrokeWidth);
