using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Keeps the camera at the offset from its target that it had when enabled, smoothed over
/// <see cref="smoothingTime"/>. A perspective view also pulls back along its forward direction
/// by <c>camZoomFactor × perspZoomOutOffset</c>; the factor is only set (to 0.5) for a camera that
/// is orthographic when enabled, so the pull-back shows only once such a camera turns perspective.
/// </summary>
[SceneComponent]
public sealed class SimpleFollowCam : Component
{
    public Transform? targetTransform;

    /// <summary>Seconds to catch up with the target; 0.001 or less follows it rigidly.</summary>
    public float smoothingTime = 0.1f;

    public float perspZoomOutOffset = 10f;

    Vector3 targetOfs;
    Vector3 smoothPosVel;
    float camZoomFactor;
    Camera? cam;

    bool HasTarget => targetTransform is not null && Live.Exists(targetTransform.SceneObject);

    protected override void OnEnable()
    {
        cam = GetComponent<Camera>();
        if (Live.Exists(cam) && cam!.orthographic) camZoomFactor = 0.5f;
        if (HasTarget) targetOfs = Transform.Position - targetTransform!.Position;
    }

    protected override void Update()
    {
        if (!HasTarget) return;
        var desired = targetTransform!.Position + targetOfs;
        if (Live.IsNone(cam) || !cam!.orthographic)
            desired -= Transform.Forward * (camZoomFactor * perspZoomOutOffset);
        if (smoothingTime > 0.001f)
            desired = Mathx.SmoothDamp(Transform.Position, desired, ref smoothPosVel, smoothingTime, float.PositiveInfinity, World.Time.DeltaTime);
        Transform.Position = desired;
    }
}
