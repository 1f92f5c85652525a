using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A pile that carriers unload onto (a grave pit's or an incinerator's intake).
/// <para>Rules: the player and a staff member this intake serves hand over their top coffin, one per physics step,
/// while fewer than <see cref="Limit"/> wait; the intake is full (its marker shows) at the limit and opens again when
/// a coffin is taken; a coffin the player hands over lands with a thud that comes later the higher the pile.</para></summary>
public abstract class CoffinIntake : PropsBase
{
    public const float SoundGap = 0.1f;

    public bool isMax;
    public Transform pos_Transform;
    public GameObject max_Obj;
    public readonly Stack<ICoffin> CoffinStack = new();

    /// <summary>How many coffins it holds.</summary>
    public abstract int Limit { get; }

    /// <summary>Where the k-th coffin (from 0) lies, in world space.</summary>
    public abstract Vector3 Slot(int k);

    /// <summary>Whether this staff member was sent here with its load.</summary>
    protected abstract bool Serves(StaffCharacter staff);

    /// <summary>The top coffin, or null when none waits.</summary>
    public ICoffin GetCoffin()
    {
        if (CoffinStack.Count == 0) return null;
        if (CoffinStack.Count <= Limit)
        {
            isMax = false;
            max_Obj?.SetActive(false);
        }
        return CoffinStack.Pop();
    }

    protected static Character CharacterOf(Collider other) => other?.gameObject?.GetComponentInParent<Character>();

    protected override void OnEnter(Collider other)
    {
        if (CharacterOf(other) is PlayerCharacter player && player.type == Character.PlayerType
            && player.CoffinStack.Count > 0 && CoffinStack.Count < Limit)
            CoffinController.Haptic?.Invoke("success");
    }

    protected override void OnStay(Collider other)
    {
        if (CoffinStack.Count >= Limit) return;
        var c = CharacterOf(other);
        if (c == null) return;
        if (c.type == Character.PlayerType && c is PlayerCharacter player)
        {
            if (player.CoffinStack.Count > 0) AddCoffin(player.CoffinStack, player, false);
        }
        else if (c.type == Character.StaffType && c is StaffCharacter staff)
        {
            if (staff.CoffinStack.Count > 0 && Serves(staff)) AddCoffin(staff.CoffinStack, staff, true);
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
        Action landed = isAi ? null : _playerLanded ??= PlayerLanded;
        if (coffin is Coffin real) real.FlyToTheTarget(target, landed);
        else
        {
            var tween = Tweens.Move(tf, target, Coffin.StackFlightTime);
            if (landed != null) tween.OnComplete(landed);
        }
        CoffinStack.Push(coffin);
        if (CoffinStack.Count >= Limit)
        {
            isMax = true;
            max_Obj?.SetActive(true);
        }
    }

    Action _playerLanded;

    void PlayerLanded() => Tools.SetTiming(CoffinStack.Count * SoundGap, () => AudioRequests.PlayOnce("Bear1"));
}
