/// <summary>One frame's primary pointer: where (pixels, bottom-left origin), whether it touches, and its phase.</summary>
public readonly record struct TouchSample(Vector2 position, bool touching, TouchPhase phase);
