using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>The lifted arc that corpses, money and loot fly along: a quadratic curve whose control point
/// sits 5 units above the middle of the straight line.</summary>
public static class MyPath
{
    /// <summary>The flight starts this far above the given start …</summary>
    public const float StartLift = 1f;
    /// <summary>… and lands this far above the given end.</summary>
    public const float EndLift = 0.5f;
    /// <summary>Height of the control point above the middle of the line.</summary>
    public const float ArcHeight = 5f;
    /// <summary>Points of a flight (the start itself is not among them).</summary>
    public const int PointCount = 5;
    /// <summary>Duration of the usual flight.</summary>
    public const float FlightTime = 0.3f;

    /// <summary>One point of the quadratic curve.</summary>
    public static Vector3 Bezier2(Vector3 startPos, Vector3 controlPos, Vector3 endPos, float t)
    {
        float u = 1f - t;
        return u * u * startPos + 2f * t * u * controlPos + t * t * endPos;
    }

    /// <summary>The curve at t = 0.2, 0.4, 0.6, 0.8 and 1.0.</summary>
    public static Vector3[] Bezier2Path(Vector3 startPos, Vector3 controlPos, Vector3 endPos)
    {
        var points = new Vector3[PointCount];
        for (int i = 0; i < PointCount; i++)
            points[i] = Bezier2(startPos, controlPos, endPos, (i + 1) / (float)PointCount);
        return points;
    }

    /// <summary>Start of the flight from <paramref name="position"/>.</summary>
    public static Vector3 ArcStart(Vector3 position) => position + new Vector3(0f, StartLift, 0f);

    /// <summary>The five arc points from <paramref name="position"/> to <paramref name="endposition"/>, without moving anything.</summary>
    public static Vector3[] ArcPoints(Vector3 position, Vector3 endposition)
    {
        var points = new Vector3[PointCount];
        ArcPoints(position, endposition, points);
        return points;
    }

    /// <summary>The arc written into <paramref name="into"/> (at least <see cref="PointCount"/> long), for callers that reuse a buffer.</summary>
    public static void ArcPoints(Vector3 position, Vector3 endposition, Vector3[] into)
    {
        var s = ArcStart(position);
        var e = endposition + new Vector3(0f, EndLift, 0f);
        var d = e - s;
        float len = d.Length();
        var dir = len > 0.00001f ? d / len : Vector3.Zero;
        var c = s + dir * (len / 2f) + new Vector3(0f, ArcHeight, 0f);
        for (int i = 0; i < PointCount; i++) into[i] = Bezier2(s, c, e, (i + 1) / (float)PointCount);
    }

    /// <summary>Builds the arc, puts <paramref name="transform"/> at its start and returns the points for a path tween.
    /// The array is a shared buffer that the next flight overwrites: hand it to the tween straight away (the tween
    /// copies it).</summary>
    public static Vector3[] MyDOPath(Vector3 position, Vector3 endposition, Transform transform)
    {
        ArcPoints(position, endposition, Scratch);
        Place(position, transform);
        return Scratch;
    }

    static void Place(Vector3 position, Transform transform)
    {
        if (transform != null) transform.position = ArcStart(position);
        else Log.Warn("MyPath.MyDOPath: no transform to place at the arc start.");
    }

    // The path tween copies its points, so one scratch buffer serves every flight.
    static readonly Vector3[] Scratch = new Vector3[PointCount];

    /// <summary>The usual flight in one call: builds the arc and runs the path tween through it
    /// (linear, facing along the path). <paramref name="onComplete"/> runs on arrival.</summary>
    public static Tween FlyArc(Vector3 position, Vector3 endposition, Transform transform, float duration = FlightTime, Action onComplete = null)
    {
        Place(position, transform);
        if (transform == null) return default;
        ArcPoints(position, endposition, Scratch);
        var tween = Tweens.Path(transform, Scratch, duration, true, 10).SetEase(Ease.Linear);
        if (onComplete != null) tween.OnComplete(onComplete);
        return tween;
    }
}
