using Fieldwise.Engine;

namespace Holder;

/// <summary>Constant vectors shared by the list builders and the scale swap.</summary>
public static class Parameters
{
    public static readonly Vec2 zeroVector2d = new Vec2(0, 0);
    public static readonly Vec3 unitVector3d = new Vec3(1, 1, 1);
    public static readonly Vec3 yVector3d = new Vec3(0, 1, 0);
}
