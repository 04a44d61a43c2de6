using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game.Map;

/// <summary>
/// Drag scrolling of the level map: a finger moving down raises the camera to show the levels
/// further up, never below where it started nor more than <see cref="maxDistance"/> above; letting
/// go springs it back. Sits on the virtual camera's own object.
/// </summary>
public sealed class CameraScroller : Component
{
    public const float SpringBackDuration = 0.5f;

    public VirtualCamera? virtualCamera;
    public float scrollSpeed = 0.5f;
    public float maxDistance = 5f;
    public float originalYPosition;
    public bool isMovingBack;

    Action? movedBack;

    protected override void Awake() => movedBack = () => isMovingBack = false;

    protected override void Start()
    {
        if (virtualCamera != null) originalYPosition = virtualCamera.Transform.Position.Y;
    }

    protected override void Update()
    {
        if (virtualCamera == null) return;
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase != TouchPhase.Moved) return;
            // Screen coordinates grow downwards; the drag is measured with y up, so a finger moving down is negative.
            float delta = -touch.DeltaPosition.Y;
            if (!(delta < 0f)) return;
            var cam = virtualCamera.Transform;
            var p = cam.Position;
            float top = originalYPosition + Math.Max(0f, maxDistance);
            float y = Math.Clamp(p.Y - delta * scrollSpeed * Time.DeltaTime, originalYPosition, top);
            cam.Position = new Vector3(p.X, y, p.Z);
            return;
        }
        if (Transform.Position.Y == originalYPosition || isMovingBack) return;
        isMovingBack = true;
        var rig = virtualCamera.Transform.Position;
        Tween.Move(Transform, new Vector3(rig.X, originalYPosition, rig.Z), SpringBackDuration).OnComplete(movedBack);
    }
}
