using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A sliding double door that opens for any character. It does not count who is inside: the first to
/// leave closes it, the next to come opens it again; a new slide starts from wherever the leaves are.</summary>
public class Door : Component
{
    public const string LeftName = "DoorLeft", RightName = "DoorRight", TriggerName = "Door";

    public float moveTime = 0.5f;
    public Transform left, right;
    public float rightStart, leftStart;
    public float rightTarget, leftTarget;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!OnCharacterLayer(other)) return;
        Slide(right, rightTarget);
        Slide(left, leftTarget);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!OnCharacterLayer(other)) return;
        Slide(right, rightStart);
        Slide(left, leftStart);
    }

    static bool OnCharacterLayer(Collider other) => other != null && other.gameObject.layer == GameLayers.Character;

    void Slide(Transform leaf, float x)
    {
        if (leaf == null) return;
        // The new slide takes over from one under way.
        Tweens.LocalMoveX(leaf, x, moveTime).SetEase(Ease.Linear).SetReplace();
    }

    /// <summary>How far each leaf slides sideways into the wall.</summary>
    public const float SlideDistance = 0.7f;
    /// <summary>The trigger in front of the doorway, in the building's space (door side +Z).</summary>
    public static readonly Vector3 TriggerSize = new(2.6f, 2f, 2.4f);

    /// <summary>Fits a door to a building with leaves "DoorLeft" and "DoorRight": the trigger sits in front of them
    /// and each leaf slides away from the middle.</summary>
    public static Door Fit(GameObject building)
    {
        if (building == null) return null;
        var t = building.transform;
        var l = t.Find(LeftName);
        var r = t.Find(RightName);
        if (l == null || r == null)
        {
            Log.Warn($"'{building.name}' has no door leaves \"{LeftName}\"/\"{RightName}\"; no door fitted.");
            return null;
        }
        var existing = t.Find(TriggerName)?.gameObject.GetComponent<Door>();
        if (existing != null) return existing;
        var go = new GameObject(TriggerName);
        go.transform.SetParent(t, false);
        var front = (l.localPosition + r.localPosition) * 0.5f;
        go.transform.localPosition = new Vector3(front.X, 0f, front.Z + TriggerSize.Z * 0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = TriggerSize;
        box.center = new Vector3(0f, TriggerSize.Y * 0.5f, 0f);
        var door = go.AddComponent<Door>();
        door.left = l;
        door.right = r;
        door.leftStart = l.localPosition.X;
        door.rightStart = r.localPosition.X;
        door.leftTarget = door.leftStart - SlideDistance;
        door.rightTarget = door.rightStart + SlideDistance;
        return door;
    }
}
