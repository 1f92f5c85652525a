/*
 * Steps an object from point to point of a path, one frame at a time. Begin puts it on the first
 * point and starts the delay; Step then moves it towards nextPoint and, once it is within
 * JudgeDistance, picks the next index by adding addNum. What happens past the last point depends
 * on repeatType.
 */
using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Moves its object along a <see cref="PathDefine"/> by itself: once, back and forth, or round and round.</summary>
public class FollowPath : Component
{
    public enum RepeatType { Single = 0, PingPong = 1, SimpleRepeat = 2 }
    public enum MoveType { MoveTowards = 0, Lerp = 1 }

    public PathDefine path;
    public RepeatType repeatType = RepeatType.Single;
    public MoveType moveType = MoveType.Lerp;
    public bool isMove = true;
    /// <summary>
    /// Units per second for MoveTowards, but for Lerp the share of the remaining gap covered per
    /// second: 2 at a dt of 0.02 closes 4% of it in that frame.
    /// </summary>
    public float moveSpeed = 0.1f;
    public float delayTime;
    public float JudgeDistance = 0.005f;
    /// <summary>Raised with the moving object each time it reaches the far end of the path.</summary>
    public event Action<GameObject> OnMoveEnd;

    public int index = -1;
    public Transform nextPoint;
    public float waitTime;
    public float nowDistance;
    public int addNum = 1;
    public Transform m_Transform;

    protected override void Start() => Begin();

    /// <summary>Starts again from the first point, moving.</summary>
    public void ReStart()
    {
        Begin();
        isMove = true;
    }

    void Begin()
    {
        waitTime = delayTime;
        index = -1;
        addNum = 1;
        m_Transform = transform;
        nextPoint = null;
        if (path != null && path.Count > 0)
        {
            index = 0;
            nextPoint = path.pathPoints[0];
            if (nextPoint != null) m_Transform.position = nextPoint.position;
        }
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of movement of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (waitTime >= 0f)
        {
            // Even a zero delay holds the object for one frame.
            waitTime -= dt;
            return;
        }
        if (path == null || !isMove || nextPoint == null || m_Transform == null) return;
        var points = path.pathPoints;
        if (points == null || points.Length == 0) return;

        var here = m_Transform.position;
        var target = nextPoint.position;
        m_Transform.position = moveType == MoveType.MoveTowards
            ? Vec3.MoveTowards(here, target, moveSpeed * dt)
            : Vector3.Lerp(here, target, Mathf.Clamp01(moveSpeed * dt));

        // Lerp only creeps up on its target, so being near enough has to count as arrival.
        nowDistance = Vector3.Distance(m_Transform.position, target);
        if (nowDistance > JudgeDistance) return;

        index += addNum;
        if (index > points.Length - 1)
        {
            switch (repeatType)
            {
                case RepeatType.SimpleRepeat:
                    addNum = 1;
                    index = 0;
                    if (points[0] != null) m_Transform.position = points[0].position;
                    break;
                case RepeatType.PingPong:
                    // With 3 points the index runs 0, 1, 2, 2, 1, 0, 1: the end point is targeted
                    // twice, and the second time it counts as reached at once.
                    addNum = -1;
                    index = points.Length - 1;
                    break;
                default:
                    index = 0;
                    addNum = 1;
                    isMove = false;
                    break;
            }
            // index is read again below, so a handler may call ReStart and the object starts over.
            OnMoveEnd?.Invoke(gameObject);
        }
        else if (index <= 0)
        {
            // On the way back the direction turns as soon as point 0 becomes the target, not on
            // arrival there.
            addNum = 1;
            index = 0;
        }
        nextPoint = points[index];
    }
}
