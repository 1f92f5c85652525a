using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A money pickup ("Money"): worth 10 gold, credited when it has flown into the player.</summary>
public class Money : Component, IPoolable
{
    public const int Value = 10;

    /// <summary>A single pickup that collects itself when touched.</summary>
    public bool isLogo;
    /// <summary><see cref="isLogo"/> by what it means.</summary>
    public bool CollectsItself { get => isLogo; set => isLogo = value; }
    /// <summary>The grave pit whose pile it lies on, or none.</summary>
    public GravePit grave;
    /// <summary>Set while it flies; a pickup in the air is not touched again.</summary>
    public bool isFlying;

    Collider _trigger;

    /// <summary>Into the air. Nothing it passes listens to a pickup (its own stay waits for the ground), so its trigger
    /// leaves the contact pass until the pool hands it out again: a collected pile's flight costs the physics nothing.</summary>
    void TakeOff()
    {
        isFlying = true;
        _trigger ??= GetComponent<Collider>();
        if (_trigger != null) _trigger.enabled = false;
    }

    // Back from the pool: touchable again.
    protected override void OnEnable()
    {
        _trigger ??= GetComponent<Collider>();
        if (_trigger == null) return;
        if (!isFlying) _trigger.enabled = true;
        HearOnlyThePlayer();
    }

    // Only what is under the player can collect, so mourners and staff walking through piles need no contacts.
    void HearOnlyThePlayer()
    {
        var player = CharacterManager.Instance?.Player;
        if (player != null && _trigger != null) _trigger.hearsOnlyUnder = player.transform;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isFlying || other == null) return;
        // Only the player collects. Mourners and staff stand in piles every step, so a parent walk rules them out
        // before the component search.
        var player = CharacterManager.Instance?.Player;
        if (player == null) return;
        if (_trigger?.hearsOnlyUnder == null) HearOnlyThePlayer(); // laid out before the player came
        if (!other.transform.IsChildOf(player.transform)) return;
        var c = other.gameObject.GetComponentInParent<Character>();
        if (c == null || c.type != Character.PlayerType) return;
        if (grave != null && grave.MoneyList.Count > 0) grave.AddMoney(c);
        if (CollectsItself)
        {
            MyFlyToTheTarget(transform.position, c.transform.position);
            AudioRequests.PlayOnce("Money");
        }
    }

    /// <summary>Starts the flight to <paramref name="target"/> after <paramref name="delay"/> seconds, aiming at
    /// where the target is then. Nothing happens if the pickup has been recycled meanwhile.</summary>
    public void CollectAfter(float delay, Transform target, Action landed = null)
    {
        TakeOff();
        Tools.SetTiming(delay, Flight.Take(this, target, landed).Start);
    }

    /// <summary>Flies into the player in 0.3 s and credits 10 gold on arrival.</summary>
    public void MyFlyToTheTarget(Vector3 startPos, Vector3 endPos) => MyFlyToTheTarget(startPos, endPos, null);

    /// <summary>As <see cref="MyFlyToTheTarget(Vector3, Vector3)"/>; <paramref name="landed"/> runs once the gold is in.</summary>
    public void MyFlyToTheTarget(Vector3 startPos, Vector3 endPos, Action landed)
    {
        isLogo = false;
        TakeOff();
        MyPath.FlyArc(startPos, endPos, transform, MyPath.FlightTime, landed == null ? _landed : Flight.Take(this, null, landed).Arrive);
    }

    // Made with the pickup, not on its first flight: pools are warmed at boot, flights come mid-frame.
    readonly Action _landed;
    public Money() { _landed = Landed; }

    /// <summary>What one pickup's collection remembers between its calls: taken from a free list instead of a
    /// closure per pickup, since a collected pile sends thousands. Back on the list once it has run.</summary>
    sealed class Flight
    {
        static readonly Stack<Flight> s_free = new();
        static Flight() { Runtime.Resetting += s_free.Clear; }

        Money _money;
        ObjectHandle _handle, _targetHandle;
        Transform _target;
        Action _then;
        public readonly Action Start, Arrive;
        Flight() { Start = OnStart; Arrive = OnArrive; }

        public static void Warm(int count)
        {
            while (s_free.Count < count) s_free.Push(new Flight());
        }

        public static int Spare => s_free.Count;

        public static Flight Take(Money money, Transform target, Action then)
        {
            var f = s_free.Count > 0 ? s_free.Pop() : new Flight();
            f._money = money;
            f._handle = money.gameObject.Handle;
            f._target = target;
            f._targetHandle = target != null ? target.gameObject.Handle : default;
            f._then = then;
            return f;
        }

        void Release()
        {
            _money = null; _target = null; _then = null; _handle = _targetHandle = default;
            s_free.Push(this);
        }

        // The delay is over: fly, aiming at where the target is now. Nothing happens if the pickup was recycled.
        void OnStart()
        {
            var money = _money; var target = _target; var then = _then;
            bool alive = _handle.IsValid, targetAlive = _targetHandle.IsValid;
            Release();
            if (!alive) return;
            var end = targetAlive ? target.position : money.transform.position;
            money.MyFlyToTheTarget(money.transform.position, end, then);
        }

        void OnArrive()
        {
            var money = _money; var then = _then;
            Release();
            money.Landed();
            then();
        }
    }

    void Landed()
    {
        var pit = grave;
        MyReset();
        UIManager.Instance?.m_Panel_Game?.UpdateAddGold(Value);
        if (pit != null && pit.IsAlive) pit.MoneyLanded();
    }

    /// <summary>A collected pile: each live pickup of <paramref name="pile"/> flies to <paramref name="target"/>, one
    /// after another over 0.3 s, paying on arrival (then <paramref name="landed"/>); the pile makes its one sound, report
    /// and haptic. Returns how many set off.</summary>
    public static int CollectPile(List<Money> pile, Transform target, Action landed = null)
    {
        int n = pile.Count, sent = 0;
        for (int i = 0; i < n; i++)
        {
            var money = pile[i];
            if (money == null || !money.IsAlive) continue;
            sent++;
            money.CollectAfter(PileSpread / n * i, target, landed);
        }
        AudioRequests.PlayFor("Money", 0.3f, true, 2f);
        AdvertisingManager.Report("coin_gain", ("level_mission", GameManager.Instance?.m_TaskName ?? ""),
            ("coin_gain_value", TextFormats.Integer(n * Value)), ("coin_gain_source", "income"));
        CoffinController.Haptic?.Invoke("success");
        return sent;
    }

    /// <summary>Makes spare flight records until <paramref name="count"/> wait, so collecting that many pickups at once
    /// builds none.</summary>
    public static void WarmFlights(int count) => Flight.Warm(count);

    /// <summary>Spare flight records waiting.</summary>
    public static int SpareFlights => Flight.Spare;

    /// <summary>Seconds over which a collected pile sets off.</summary>
    public const float PileSpread = 0.3f;

    /// <summary>The coin that flies from the player into a paying zone: no gold.</summary>
    public void FlyToTheTarget(Vector3 startPos, Vector3 endPos)
    {
        TakeOff();
        PositionReset(startPos, endPos);
    }

    public void PositionReset(Vector3 startPos, Vector3 endPos)
    {
        MyPath.FlyArc(startPos, endPos, transform, MyPath.FlightTime, () =>
        {
            transform.localPosition = Vector3.Zero;
            transform.localRotation = Quaternion.Identity;
            MyReset();
        });
    }

    public void MyReset()
    {
        if (!IsAlive || gameObject == null) return;
        gameObject.ReturnToPool();
    }

    void IPoolable.OnReturnToPool()
    {
        isLogo = false;
        isFlying = false;
        grave = null;
    }
}
