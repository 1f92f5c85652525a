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

    /// <summary>Share of the way from the followed target to <see cref="LeadTo"/> the view leans, and its cap.</summary>
    public const float LeadShare = 0.5f, MaxLead = 8f;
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
        var d = new Vector3(to.X - p.X, 0f, to.Z - p.Z);
        float len = d.Length();
        if (len < 1e-4f) return p;
        return p + d * (MathF.Min(len * LeadShare, MaxLead) / len);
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
        cameraTransform.rotation = Quat.Euler(centerOffset);
    }

    /// <summary>Jumps to the goal at once.</summary>
    public void Cut()
    {
        if (!TryGoal(out var goal)) return;
        cameraTransform.SetPositionAndRotation(goal, Quat.Euler(centerOffset));
    }
}
