using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>A coffin as its carriers see it: it flies onto a carry stack and goes back to the pool when dropped.
/// The coffin prop implements it.</summary>
public interface ICoffin
{
    Transform transform { get; }
    /// <summary>Arc flight to <paramref name="endPos"/>: <paramref name="index"/> is the arc height, <paramref name="time"/> the duration; <paramref name="action"/> runs on landing.</summary>
    void NewFlyToTheTarget(Vector3 endPos, Action action, float index, float time);
    void MyReset();
}
