// A moment in a clip that calls a named method, with one optional argument, on the animated object's components.
namespace Engine.Animation;

/// <summary><see cref="Argument"/> is a number (double), a string, a bool, or null for a method with no parameter.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument);
