using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Keeps the main camera over its target at a fixed angle: the camera's height is absolute, only its
/// ground position follows the target.</summary>
public class CameraWork : Component
{
    public static readonly Vector3 DayAngles = new(58f, 133f, 0f);
    public static readonly Vector3 DayOffset = new(-7.6f, 15f, 7.6f);

    public float distance = 13f, height = 16f;
    /// <summary>The camera's rotation as Euler angles in degrees.</summary>
    public Vector3 centerOffset = DayAngles;
    public bool followOnStart = true;
    /// <summary>Easing rate of the follow.</summary>
    public float smoothSpeed = 3f;
    /// <summary>The followed target; other systems point it elsewhere for a while.</summary>
    public Transform rarget;
    public Transform cameraTransform;
    /// <summary>True: snap to the goal every frame; false: ease towards it.</summary>
    public bool isThis;
    public bool isFollow;
    /// <summary>x and z are added to the target's; y is the camera's absolute height.</summary>
    public Vector3 cameraOffset = DayOffset;

    /// <summary>Share of the way from the followed target to <see cref="LeadTo"/> the view leans, and its caps on
    /// screen: across the view, and up or down it (the window is less tall than wide, and the tutorial banner sits at
    /// the bottom: a lean of 8 m straight up the view put the player under the banner).</summary>
    public const float LeadShare = 0.5f, MaxLeadAcross = 8f, MaxLeadAlong = 4.5f;
    /// <summary>A ground point the view leans towards while it follows <see cref="LeadFor"/> (the first game's next
    /// goal): the goal comes on screen early instead of hiding behind the HUD buttons at the edge.</summary>
    public Vector3? LeadTo { get; private set; }
    public Transform LeadFor { get; private set; }

    public void LeanTowards(Transform follower, Vector3 point) { LeadFor = follower; LeadTo = point; }
    public void StopLeaning() { LeadFor = null; LeadTo = null; }

    /// <summary>Where the view centres for a followed point: on it, or leaning towards the goal.</summary>
    public Vector3 LookPoint(Transform target)
    {
        var p = target.position;
        if (LeadTo is not { } to || target != LeadFor) return p;
        var d = new Vector3(to.X - p.X, 0f, to.Z - p.Z) * LeadShare;
        // Split into the view's ground axes and cap each.
        var rot = Quat.Euler(centerOffset);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot); fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) return p;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float along = Math.Clamp(Vector3.Dot(d, fwd), -MaxLeadAlong, MaxLeadAlong);
        float across = Math.Clamp(Vector3.Dot(d, right), -MaxLeadAcross, MaxLeadAcross);
        return p + fwd * along + right * across;
    }

    protected override void Start()
    {
        if (followOnStart) OnStartFollowing();
    }

    public void OnStartFollowing()
    {
        cameraTransform = Camera.main?.transform;
        isFollow = true;
        Cut();
    }

    protected override void LateUpdate()
    {
        if (isFollow && (cameraTransform == null || cameraTransform.gameObject.IsDestroyed)) OnStartFollowing();
        if (isFollow) Follow();
    }

    bool TryGoal(out Vector3 goal)
    {
        goal = default;
        if (rarget == null || rarget.gameObject.IsDestroyed || cameraTransform == null) return false;
        var p = LookPoint(rarget);
        goal = new Vector3(p.X + cameraOffset.X, cameraOffset.Y, p.Z + cameraOffset.Z);
        return true;
    }

    public void Follow()
    {
        if (!TryGoal(out var goal)) return;
        if (isThis) cameraTransform.position = goal;
        else
        {
            var cur = cameraTransform.position;
            float t = Mathf.Clamp01(smoothSpeed * Time.deltaTime);
            cameraTransform.position = cur + (goal - cur) * t;
        }
        cameraTransform.rotation = Angle();
    }

    // The view's angle changes only between day and night: the turn is worked out once per angle, not every frame.
    Vector3 _angleFor;
    Quaternion _angle;
    bool _angleKnown;
    Quaternion Angle()
    {
        if (!_angleKnown || _angleFor != centerOffset) { _angle = Quat.Euler(centerOffset); _angleFor = centerOffset; _angleKnown = true; }
        return _angle;
    }

    /// <summary>Jumps to the goal at once.</summary>
    public void Cut()
    {
        if (!TryGoal(out var goal)) return;
        cameraTransform.SetPositionAndRotation(goal, Quat.Euler(centerOffset));
    }
}
