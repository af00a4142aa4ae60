/*
 * Scales rotation by elapsed time, so speed is independent of frame rate: at -200, half a second
 * adds -100.
 */
using Database;
using Fieldwise.Engine;
using static Taps;

/// <summary>A spinner turning at a fixed rate.</summary>
public class Spin : Component
{
    public float rotateSpeed = -200f;
    public Node spinRect;

    protected override void OnFrame()
    {
        Node target = spinRect ?? Node;
        target.Rotation += rotateSpeed * Runtime.Clock.DeltaTime;
        // Only an active target requests another frame.
        if (target.ActiveInHierarchy) Runtime.RequestFrameIn(0);
    }
}
