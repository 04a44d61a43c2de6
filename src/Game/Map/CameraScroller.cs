using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Drag scrolling of the level map: a finger moving down raises the camera to show the levels
/// further up, never below where it started nor more than <see cref="maxDistance"/> above; letting
/// go springs it back. The mouse wheel scrolls the same way, and the view springs back once the
/// wheel has rested a moment. Sits on the virtual camera's own object.
/// </summary>
public sealed class CameraScroller : Component
{
    public const float SpringBackDuration = 0.5f;
    /// <summary>How far one notch of the mouse wheel raises or lowers the camera, in world units.</summary>
    public const float WheelStep = 0.5f;
    /// <summary>The wheel holds the view this long after its last notch before it springs back.</summary>
    public const float WheelHold = 0.8f;

    float wheelHeld;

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
        float wheel = Input.ScrollDelta;
        if (wheel != 0f)
        {
            // Scrolling up looks further up the trail, as a finger dragging down does.
            Tween.Kill(Transform);
            isMovingBack = false;
            var cam = virtualCamera.Transform;
            var p = cam.Position;
            float top = originalYPosition + Math.Max(0f, maxDistance);
            cam.Position = new Vector3(p.X, Math.Clamp(p.Y + wheel * WheelStep, originalYPosition, top), p.Z);
            wheelHeld = WheelHold;
            return;
        }
        if (wheelHeld > 0f)
        {
            wheelHeld -= Time.DeltaTime;
            return;
        }
        if (Transform.Position.Y == originalYPosition || isMovingBack) return;
        isMovingBack = true;
        var rig = virtualCamera.Transform.Position;
        Tween.Move(Transform, new Vector3(rig.X, originalYPosition, rig.Z), SpringBackDuration).OnComplete(movedBack);
    }
}
