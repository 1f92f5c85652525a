using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>
/// A coin that flies into the HUD's money icon and only then credits its money. The money is owed from the moment
/// it sets off (<see cref="MoneyInFlight"/>), so a map switch or quit mid-flight still pays it, exactly once;
/// a save during the flight stores the old amount.
/// </summary>
public class Dollars : Component, IPoolable
{
    public const string AssetName = "Dollars";
    public const float FlightTime = 0.5f;
    public const float Worth = 10f;

    int _ticket;
    readonly Action _arrive;

    public Dollars() { _arrive = Arrive; }

    /// <summary>Takes a pop-up from the pool (not yet placed or flying).</summary>
    public static Dollars Take()
    {
        var go = GameFactory.Instance().Create(AssetName);
        return go.GetComponent<Dollars>() ?? go.AddComponent<Dollars>();
    }

    /// <summary>Flies from where the caller put it to the money icon and adds <paramref name="amount"/> on arrival.</summary>
    public void Init(float amount) => InitOwed(MoneyInFlight.Begin(amount));

    /// <summary>As <see cref="Init(float)"/> for money already owed under <paramref name="ticket"/> (set off earlier).</summary>
    public void InitOwed(int ticket)
    {
        var icon = Icon;
        _ticket = ticket;
        if (icon == null) { Arrive(); return; }
        var t = transform;
        Tweens.Scale(t, 0f, FlightTime).SetEase(Ease.Linear);
        Tweens.Rotate(t, Quaternion.Identity, FlightTime).SetEase(Ease.Linear);
        Tweens.Move(t, icon.position, FlightTime).SetEase(Ease.OutQuart).OnComplete(_arrive);
    }

    /// <summary>Rises from <paramref name="source"/>'s place on the screen into the money icon and adds 10 on arrival.</summary>
    public void Init(Transform source) => InitOwed(source, MoneyInFlight.Begin(Worth));

    /// <summary>As <see cref="Init(Transform)"/> for money already owed under <paramref name="ticket"/>.</summary>
    public void InitOwed(Transform source, int ticket)
    {
        var panel = UIManager.Instance?.m_Panel_Game;
        var icon = Icon;
        _ticket = ticket;
        if (panel == null || icon == null || source == null) { Arrive(); return; }
        var t = transform;
        t.SetParent(panel.transform, false);
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        var panelRect = RectTransform.Of(panel.gameObject);
        if (UIFollow.WorldToLocal(panelRect, source.position, out var local)) t.localPosition = new Vector3(local.X, local.Y, 0f);
        t.SetParent(icon, true);
        Tweens.Scale(t, 0f, FlightTime).SetEase(Ease.Linear);
        Tweens.LocalRotate(t, Quaternion.Identity, FlightTime).SetEase(Ease.Linear);
        Tweens.LocalMove(t, Vector3.Zero, FlightTime).SetEase(Ease.OutQuart).OnComplete(_arrive);
    }

    static Transform Icon
    {
        get
        {
            var panel = UIManager.Instance?.m_Panel_Game;
            return panel != null && panel.IsAlive ? panel.Image_Transform : null;
        }
    }

    void Arrive()
    {
        int ticket = _ticket;
        _ticket = 0;
        if (ticket != 0) MoneyInFlight.Land(ticket);
        if (IsAlive && gameObject.activeSelf) AssetsPool.Instance().Recovery(AssetName, gameObject);
    }

    /// <summary>Sent back before it arrived (its parent went to the pool): the coin still pays.</summary>
    public void OnReturnToPool()
    {
        int ticket = _ticket;
        _ticket = 0;
        if (ticket != 0) MoneyInFlight.Land(ticket);
    }
}
