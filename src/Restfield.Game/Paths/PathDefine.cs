using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>A designer path: scene transforms in walking order.</summary>
public class PathDefine : Component
{
    public Transform[] pathPoints = Array.Empty<Transform>();

    public int Count => pathPoints?.Length ?? 0;

    /// <summary>World position of point <paramref name="i"/>.</summary>
    public Vector3 PointPosition(int i) => pathPoints[i].position;

    /// <summary>Sum of the straight segments between the points.</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < Count; i++) sum += Vector3.Distance(pathPoints[i - 1].position, pathPoints[i].position);
        return sum;
    }
}
