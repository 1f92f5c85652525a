using Restfield.Engine;
using Restfield.Engine.Animation;

namespace Restfield.Game;

/// <summary>The grave digger standing in a pit: digs for two seconds per burial.</summary>
public class GravePitStaff : Component
{
    public const float DigTime = 2f;

    public Animator m_Animator;
    public bool isDigging;

    Action _done;

    protected override void Awake() => m_Animator ??= GetComponent<Animator>();

    /// <summary>Digs for <see cref="DigTime"/>, then runs <paramref name="action"/>.</summary>
    public void PlayerDig(Action action)
    {
        m_Animator ??= GetComponent<Animator>();
        m_Animator?.SetBool("Dig", true);
        isDigging = true;
        _done = action;
        Invoke("PlayerDig", _endDig, DigTime);
    }

    readonly Action _endDig;

    public GravePitStaff() { _endDig = EndDig; }

    void EndDig()
    {
        m_Animator?.SetBool("Dig", false);
        isDigging = false;
        var done = _done;
        _done = null;
        done?.Invoke();
    }
}
