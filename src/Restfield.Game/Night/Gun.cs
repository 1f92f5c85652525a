using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using G = Restfield.Game.Content.Anchors.Gun;

namespace Restfield.Game;

/// <summary>The gun the player holds at night, made from a weapon row.
/// <list type="bullet">
/// <item>At most one bullet per <c>attackSpeed</c> seconds; requests in the cool-down or the reload are dropped.</item>
/// <item>The request after the last bullet starts the reload instead of firing; the clip refills when the reload
/// has shown.</item>
/// <item>The pet makes the clip 1.2× (truncated), the reload 0.2× and the weapon's damage 1.2×.</item>
/// </list></summary>
public class Gun : Component
{
    public const float PetClip = 1.2f, PetReload = 0.2f, PetDamage = 1.2f;
    public const int BulletForce = 1500;
    public const string BulletName = "RifleBullet";

    public Transform m_Transform;
    public Transform gunPoint, effectPos, bulletCasing;
    /// <summary>The player's attack, given at equip time.</summary>
    public float damage;
    /// <summary>Bullets left; −1 while reloading.</summary>
    public int bulletNum;
    public bool canShoot;
    public WeapponAttribute M_WeapponAttribute;
    int _readyStep;
    int _refill;
    Action _refilled;

    static bool HasPet => GameManager.Instance?.M_GameData?.isPet == true;

    public static int ClipSize(WeapponAttribute a, bool pet) => a == null ? 0 : pet ? (int)(a.bulletNum * PetClip) : a.bulletNum;
    public static float ReloadSeconds(WeapponAttribute a, bool pet) => a == null ? 0f : pet ? a.reloadTime * PetReload : a.reloadTime;
    public static float BulletDamage(float damage, WeapponAttribute a, bool pet) => damage + (a == null ? 0f : pet ? a.attack * PetDamage : a.attack);

    /// <summary>Physics steps a cool-down of <paramref name="seconds"/> lasts (counted in steps, so it never drifts).</summary>
    public static int CooldownSteps(float seconds) => seconds > 0f ? (int)MathF.Ceiling(seconds / Time.fixedDeltaTime - 1e-3f) : 0;

    static Clip TheClip => UIManager.Instance?.m_Panel_Game?.m_Clip;

    public void Init(float damage, WeapponAttribute attribute)
    {
        m_Transform = transform;
        gunPoint ??= transform.Find(G.GunPoint) ?? transform;
        effectPos ??= transform.Find(G.GunEffectPoint) ?? gunPoint;
        bulletCasing ??= transform.Find(G.GunEffectBulletCasing) ?? gunPoint;
        M_WeapponAttribute = attribute;
        this.damage = damage;
        canShoot = true;
        _readyStep = int.MinValue;
        bulletNum = ClipSize(attribute, HasPet);
        TheClip?.Init(bulletNum);
    }

    public void Shoot(MonsterCharacter target)
    {
        if (M_WeapponAttribute == null || bulletNum == -1) return;
        if (bulletNum == 0) { Reload(); return; }
        if (!canShoot && Time.fixedStepCount >= _readyStep) canShoot = true;
        if (!canShoot) return;
        bulletNum--;
        AudioRequests.PlayOnce(M_WeapponAttribute.exterior);
        TheClip?.Shoot(bulletNum);
        CreateBullet(target);
        canShoot = false;
        _readyStep = Time.fixedStepCount + CooldownSteps(M_WeapponAttribute.attackSpeed);
    }

    void Reload()
    {
        bool pet = HasPet;
        bulletNum = -1;
        AudioRequests.PlayOnce("Reload");
        _refill = ClipSize(M_WeapponAttribute, pet);
        _refilled ??= () => { if (bulletNum == -1) bulletNum = _refill; };
        var clip = TheClip;
        if (clip != null) clip.ReloadClip(ReloadSeconds(M_WeapponAttribute, pet), _refill, _refilled);
        else _refilled();
    }

    public bool IsReloading => bulletNum == -1;

    void CreateBullet(MonsterCharacter target)
    {
        NightFx.Play("BulletCasing", bulletCasing.position, bulletCasing.rotation);
        NightFx.Play("OpenFire", effectPos.position, effectPos.rotation);
        if (!GameFactory.Instance().IsKnownAsset(BulletName)) return;
        var go = GameFactory.Instance().Create(BulletName);
        go.transform.SetParent(null, false);
        go.transform.SetPositionAndRotation(gunPoint.position, gunPoint.rotation);
        var bullet = go.GetComponent<Bullet>() ?? go.AddComponent<Bullet>();
        bullet.Init();
        bullet.Shoot(gunPoint.forward, BulletForce, BulletDamage(damage, M_WeapponAttribute, HasPet), target);
    }

    public void MyUpdate() { }

    /// <summary>Turns the gun in the hand so its muzzle points at <paramref name="point"/>: the body's aim offset suits
    /// the stance, the last degrees are the gun's.</summary>
    public void AimAt(Vector3 point)
    {
        var to = point - gunPoint.position;
        if (to.LengthSquared() < 1e-6f) return;
        var muzzleInGun = Quaternion.Inverse(transform.rotation) * gunPoint.rotation;
        transform.rotation = Quat.LookRotation(to) * Quaternion.Inverse(muzzleInGun);
    }

    /// <summary>Back to the mount's own pose (no target).</summary>
    public void AimFree() => transform.localRotation = Quaternion.Identity;

    public void MyReset()
    {
        // A reload still showing must not refill the next gun made from this object.
        if (bulletNum == -1) TheClip?.StopReload();
        bulletNum = 0;
        M_WeapponAttribute = null;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
        AssetsPool.Instance().Recovery(gameObject.name, gameObject);
    }
}

/// <summary>A bullet: it damages the monster that was the target when it was fired, whatever it touches first,
/// unless that monster was recycled meanwhile. It lives at most 3 seconds.</summary>
public class Bullet : Component
{
    public const float LifeTime = 3f;

    public Transform m_Transform;
    public Rigidbody m_Rigidbody;
    float damage;
    MonsterCharacter _target;
    ObjectHandle _targetLife;
    Action _expire;

    public float M_Damage => damage;
    /// <summary>The target while it is still the monster it was at firing time.</summary>
    public MonsterCharacter MonsterCharacter => _target != null && _target.IsAlive && _targetLife.IsValid ? _target : null;

    /// <summary>Makes the bullet's own delegate and lookups ahead of its first shot (a warmed copy).</summary>
    internal void Prepare()
    {
        m_Rigidbody ??= GetComponent<Rigidbody>();
        _expire ??= MyReset;
    }

    public void Init()
    {
        m_Transform = transform;
        m_Rigidbody ??= GetComponent<Rigidbody>();
        _target = null;
        _expire ??= MyReset;
        CancelInvoke("MyReset");
        Invoke("MyReset", _expire, LifeTime);
    }

    /// <summary>Bullets meet scenery and monsters.</summary>
    public const float Radius = 0.08f;
    static readonly int s_meets = ~(Layers.Mask(GameLayers.Character, GameLayers.Bullet, GameLayers.Trigger));
    static readonly List<Collider> s_touching = new();

    public void Shoot(Vector3 dir, int force, float damage, MonsterCharacter monster)
    {
        _target = monster;
        _targetLife = monster != null ? monster.gameObject.Handle : default;
        this.damage = damage;
        // Fired from inside a monster at point-blank range: the sweep ignores the collider it starts in, so the
        // touch is now.
        Physics.OverlapSphere(transform.position, Radius, s_meets, s_touching);
        bool touching = s_touching.Count > 0;
        s_touching.Clear();
        if (touching) { Hit(); return; }
        m_Rigidbody?.AddForce(dir * force);
    }

    protected override void OnCollisionEnter(Collision collision) => Hit();

    void Hit()
    {
        if (!gameObject.activeSelf) return;
        m_Rigidbody?.Sleep();
        MonsterCharacter?.GetHurt(damage);
        NightFx.Play("SoftPunchMedium", transform.position, transform.localRotation);
        MyReset();
    }

    public void MyReset()
    {
        _target = null;
        if (m_Rigidbody != null) { m_Rigidbody.velocity = Vector3.Zero; m_Rigidbody.angularVelocity = Vector3.Zero; }
        CancelInvoke("MyReset");
        if (gameObject.activeSelf) AssetsPool.Instance().Recovery(Gun.BulletName, gameObject);
    }
}
