namespace Platform.Tweening;

/// <summary>A colour as four floats, 0..1 each; what colour tweens interpolate.</summary>
public readonly record struct Rgba(float R, float G, float B, float A);
