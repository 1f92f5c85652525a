using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using M = Restfield.Game.Content.Anchors.Character;

namespace Restfield.Game;

/// <summary>A pickup on the ground that offers a bonus for a sponsor break: touching it stops the player, opens
/// the prop's offer dialog and hands the prop back to the pool. The dialog's answer places the next one.</summary>
public abstract class OfferProp : PropsBase
{
    const float SpinDegreesPerSecond = 60f;
    Transform _model;

    protected abstract GameObject Dialog(Panel_Game panel);

    public void Init()
    {
        _model ??= transform.Find(M.Model);
    }

    protected override void Update()
    {
        if (_model != null) _model.localRotation *= SpinStep(Time.deltaTime);
    }

    // Frames are mostly the same length: the step's turn is worked out again only when the frame time changes.
    static float s_stepFor;
    static bool s_stepKnown;
    static Quaternion s_step;
    static Quaternion SpinStep(float dt)
    {
        if (!s_stepKnown || s_stepFor != dt) { s_step = Quat.Euler(0f, SpinDegreesPerSecond * dt, 0f); s_stepFor = dt; s_stepKnown = true; }
        return s_step;
    }

    protected override void OnEnter(Collider other)
    {
        var player = other?.GetComponent<Character>();
        if (player == null || player.type != Character.PlayerType) return;
        player.isMove = false;
        player.ToggleState(CharacterState.IDLE);
        OpenPropUI();
    }

    public void OpenPropUI()
    {
        var panel = UIManager.Instance?.m_Panel_Game;
        var dialog = panel != null ? Dialog(panel) : null;
        if (dialog != null) dialog.SetActive(true);
        else
        {
            // No panel to answer: the player must not stay frozen.
            var p = CharacterManager.Instance?.Player;
            if (p != null) p.isMove = true;
        }
        MyReset();
    }

    public override void MyReset()
    {
        GameManager.Instance?.Ads.Forget(this);
        AssetsPool.Instance().Recovery(gameObject.name, gameObject);
    }
}

public class BalanceCar : OfferProp
{
    protected override GameObject Dialog(Panel_Game panel) => panel.m_BalanceCarUI;
}

public class CoffinBuff : OfferProp
{
    protected override GameObject Dialog(Panel_Game panel) => panel.m_CoffinBuffUI;
}

public partial class WitchHat : OfferProp
{
    protected override GameObject Dialog(Panel_Game panel) => panel.m_WitchHatUI;
}
