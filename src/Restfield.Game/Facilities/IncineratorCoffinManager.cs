using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>An incinerator's intake pile: the player (and a staff member sent to this intake) hand over one coffin
/// per physics step while at most 15 wait; it holds 16, in two columns side by side.</summary>
public class IncineratorCoffinManager : PropsBase
{
    public const int Capacity = 16;
    /// <summary>Height of one layer of two coffins, and the gap between the columns (along the pad's −z).</summary>
    public const float Step = 0.5f, ColumnGap = 0.8f;
    public const float SoundGap = 0.1f;

    public bool isMax;
    public Incinerator m_Incinerator;
    public Transform pos_Transform;
    public GameObject max_Obj;
    public readonly Stack<ICoffin> CoffinStack = new();

    public void Init(Incinerator incinerator)
    {
        m_Incinerator = incinerator;
        pos_Transform = transform.Find(Content.Anchors.Incinerator.Pos) ?? transform;
        max_Obj = transform.Find(Content.Anchors.Incinerator.Max)?.gameObject;
        isMax = false;
        max_Obj?.SetActive(false);
    }

    /// <summary>Where the k-th coffin (from 0) lies: layers of two, the second of each layer beside the first.
    /// The columns follow the pad's own axes, so a turned incinerator keeps its coffins side by side.</summary>
    public Vector3 Slot(int k)
    {
        var anchor = pos_Transform ?? transform;
        return anchor.TransformPoint(new Vector3(0f, 0f, -ColumnGap * (k % 2))) + new Vector3(0f, Step * (k / 2), 0f);
    }

    /// <summary>The top coffin, or null when none waits.</summary>
    public ICoffin GetCoffin()
    {
        if (CoffinStack.Count == 0) return null;
        if (CoffinStack.Count <= Capacity)
        {
            isMax = false;
            max_Obj?.SetActive(false);
        }
        return CoffinStack.Pop();
    }

    static Character CharacterOf(Collider other) => other?.gameObject?.GetComponentInParent<Character>();

    protected override void OnEnter(Collider other)
    {
        if (CharacterOf(other) is PlayerCharacter player && player.type == Character.PlayerType
            && player.CoffinStack.Count > 0 && CoffinStack.Count < Capacity)
            CoffinController.Haptic?.Invoke("success");
    }

    protected override void OnStay(Collider other)
    {
        if (CoffinStack.Count >= Capacity) return;
        var c = CharacterOf(other);
        if (c == null) return;
        if (c.type == Character.PlayerType && c is PlayerCharacter player)
        {
            if (player.CoffinStack.Count > 0) AddCoffin(player.CoffinStack, player, false);
        }
        else if (c.type == Character.StaffType && c is StaffCharacter staff)
        {
            // Staff serve only the intake they were sent to; the job choice never sends them here.
            if (staff.CoffinStack.Count > 0 && staff.m_IncineratorCoffinManager == this) AddCoffin(staff.CoffinStack, staff, true);
        }
    }

    /// <summary>Takes the top coffin of a carrier's stack onto the pile.</summary>
    public void AddCoffin(Stack<ICoffin> coffinStack, Character character, bool isAi)
    {
        if (coffinStack == null || coffinStack.Count == 0) return;
        var coffin = coffinStack.Pop();
        character?.UninstallProps();
        if (coffin?.transform == null) return;
        var tf = coffin.transform;
        // Cut short whatever flight brought it onto the carrier's back.
        Tweens.Kill(tf);
        tf.SetParent(pos_Transform ?? transform, true);
        var target = Slot(CoffinStack.Count);
        Action landed = isAi ? null : PlayerLanded;
        if (coffin is Coffin real) real.FlyToTheTarget(target, landed);
        else
        {
            var tween = Tweens.Move(tf, target, Coffin.StackFlightTime);
            if (landed != null) tween.OnComplete(landed);
        }
        CoffinStack.Push(coffin);
        if (CoffinStack.Count > Capacity - 1)
        {
            isMax = true;
            max_Obj?.SetActive(true);
        }
    }

    void PlayerLanded() => Tools.SetTiming(CoffinStack.Count * SoundGap, () => AudioRequests.PlayOnce("Bear1"));
}
