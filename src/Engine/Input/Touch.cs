// One finger on the screen during one frame.
using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>Screen positions are in pixels with the origin at the bottom left and y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 StartPosition);

/// <summary>Keys the app listens to. Back is Escape on a keyboard and the system back button; F11 is the host's full-screen switch.</summary>
public enum Key { Back, Enter, Space, Left, Right, Up, Down, F1, F2, F3, F4, F11 }
