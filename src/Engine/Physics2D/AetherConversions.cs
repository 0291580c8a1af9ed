// Conversions between the engine's System.Numerics vectors and the physics library's own vector type.
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

internal static class AetherConversions
{
    public static AetherVector ToAether(this System.Numerics.Vector2 v) => new(v.X, v.Y);
    public static System.Numerics.Vector2 ToNumerics(this AetherVector v) => new(v.X, v.Y);
}
