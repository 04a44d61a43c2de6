using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The map's camera rig: an object that stands where the view should be; the rendering camera takes
/// its place and turn every frame. Scrolling moves the rig, never the camera itself.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Camera? output;

    protected override void Start() => Drive();

    protected override void Update() => Drive();

    void Drive()
    {
        if (!output.IsLive()) return;
        output!.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }
}
