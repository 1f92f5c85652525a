/*
 * Runs a trigger zone that sells weapon grades, together with its floating card. Init loads the
 * saved grade and has to come before the trigger callbacks, since without a record OnEnter treats
 * the station as finished. OnEnter arms isCan, OnStay turns physics steps into a fill, and
 * FillUnlock takes the fee at a full ring and hands over to LevelUp, which picks the next record,
 * saves and redraws stand and card. The fee, the stand's gun and the last-grade test all read
 * M_WeapponAttribute, whose grade serves as the table index of the next record.
 */
using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Z = Restfield.Game.Content.Anchors.Zone;

namespace Restfield.Game;

/// <summary>The weapon upgrade station: standing in it for 2 seconds with the fee in all three materials pays the
/// fee and raises the weapon grade by one. The stand shows the current gun three times enlarged, the card the next
/// gun and the fee.
/// <list type="bullet">
/// <item>One upgrade per visit: after an upgrade the player leaves and enters again.</item>
/// <item>The fee is checked on every step of the fill and again at the moment of paying.</item>
/// <item>At the table's last grade the zone, its marker and the card go.</item>
/// </list></summary>
public partial class WeaponUpgrade : PropsBase
{
    public const float FillSeconds = 2f;
    public const float StandScale = 3f;
    public static readonly Vector3 InsideScale = new(1.3f, 1f, 1.3f);
    // A light red: pure red on the caption's dark plate read at 2.6 : 1.
    public static readonly Color Enough = Color.White, Short = Content.Palette.TextRed;
    const string FillName = "_FillAmount";

    /// <summary>
    /// Set by OnEnter when the fee is there, cleared by payment, exit or the last grade; OnStay
    /// fills nothing without it.
    /// </summary>
    public bool isCan;
    public float num;
    public SpriteRenderer m_SpriteRenderer;
    public WorldText text_Lv;
    public Transform obj_Transform;
    public Transform gun_Transform;
    public WeaponUpgradeUI m_WeaponUpgradeUI;
    public WeaponUpgradeData m_WeaponUpgradeData;
    public WeapponAttribute M_WeapponAttribute { get; private set; }
    public Gun m_Gun;
    BoxCollider _zone;
    int _steps;
    bool _wired;

    static GameData Data => GameManager.Instance?.M_GameData;
    static List<WeapponAttribute> Table => GameManager.Instance?.M_PropertyData?.WeapponAttributeList;

    void Wire()
    {
        if (_wired) return;
        _wired = true;
        var tf = transform;
        obj_Transform ??= tf.Find(Z.Marker);
        m_SpriteRenderer ??= obj_Transform?.Find(Z.Ring)?.gameObject.GetComponent<SpriteRenderer>();
        // The ring gets its own material, or setting the fill amount would show on other renderers
        // sharing it.
        if (m_SpriteRenderer != null) m_SpriteRenderer.material = m_SpriteRenderer.material.Clone();
        text_Lv ??= tf.Find(Z.LevelText)?.gameObject.GetComponent<WorldText>();
        gun_Transform ??= Tools.FindDeepChild(tf, Z.GunMount);
        var card = tf.Find(Z.Card);
        // Square to the day camera, whichever way the station stands on its map (it was seen edge-on on map ONE).
        if (card != null) card.rotation = Quat.Euler(CameraWork.DayAngles);
        if (card != null) m_WeaponUpgradeUI ??= card.gameObject.GetComponent<WeaponUpgradeUI>() ?? card.gameObject.AddComponent<WeaponUpgradeUI>();
        _zone = GetComponent<BoxCollider>();
    }

    public virtual void Init()
    {
        Wire();
        var d = Data;
        var table = Table;
        if (d == null || table == null || table.Count == 0) return;
        // A saved grade outside the table is only clamped for use here, not written back: with 5
        // records a saved 9 shows record 4 as "Lv.5".
        int grade = Math.Clamp(d.gradeData.weapponGrade, 0, table.Count - 1);
        if (text_Lv != null) text_Lv.text = "Lv." + (grade + 1).ToString(CultureInfo.InvariantCulture);
        m_WeaponUpgradeData = d.weaponUpgradeData;
        M_WeapponAttribute = table[grade];
        m_WeaponUpgradeUI?.gameObject.SetActive(true);
        LoadGun();
        FillUnlock(0f);
        m_WeaponUpgradeUI?.UpdateUI(M_WeapponAttribute, table);
        CheckLastGrade();
    }

    /// <summary>
    /// A record's grade is also the index of the next record, so nothing is left to buy once it
    /// reaches Count: in a table of 3, a record of grade 3 is the last. A missing record counts as
    /// last too, which keeps OnEnter from arming.
    /// </summary>
    bool AtLastGrade => M_WeapponAttribute == null || Table == null || M_WeapponAttribute.grade >= Table.Count;

    void CheckLastGrade()
    {
        if (!AtLastGrade) return;
        obj_Transform?.gameObject.SetActive(false);
        if (_zone != null) _zone.enabled = false;
        isCan = false;
    }

    void LoadGun()
    {
        // The old gun goes first, so an exterior that is no known asset leaves the stand empty
        // instead of showing the previous grade's gun.
        if (m_Gun != null) { m_Gun.MyReset(); m_Gun = null; }
        var name = M_WeapponAttribute?.exterior;
        if (gun_Transform == null || !GameFactory.Instance().IsKnownAsset(name)) return;
        var go = GameFactory.Instance().Create(name);
        go.transform.SetParent(gun_Transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = new Vector3(StandScale);
        m_Gun = go.GetComponent<Gun>() ?? go.AddComponent<Gun>();
    }

    /// <summary>The fee of the current grade: [ordinary, rare, very rare].</summary>
    public int Fee(int i)
    {
        // A missing record, a short array or a negative entry means free: with upgradeFee [10, 5],
        // Fee(2) is 0 and any amount of the third material is enough.
        var fee = M_WeapponAttribute?.upgradeFee;
        return fee != null && i >= 0 && i < fee.Length ? Math.Max(0, fee[i]) : 0;
    }

    public bool EnoughMaterials()
    {
        var purse = Purse.Current;
        return purse != null && purse.Material(Purse.Ordinary) >= Fee(0) && purse.Material(Purse.Rare) >= Fee(1)
               && purse.Material(Purse.VeryRare) >= Fee(2);
    }

    static bool IsPlayer(Collider other, out Character player)
    {
        player = other?.GetComponent<Character>();
        return player != null && player.type == Character.PlayerType;
    }

    protected override void OnEnter(Collider other)
    {
        var who = other?.GetComponent<Character>();
        if (who == null) return;
        GameManager.Instance?.m_Tutorial?.OnWeaponStationEntered();
        if (obj_Transform != null) obj_Transform.localScale = InsideScale;
        // The tutorial call and the larger marker come before this check, so a player who can't
        // pay still gets both. Arming happens only on entry: materials gained while standing
        // inside start no fill until the next visit.
        if (who.type != Character.PlayerType || AtLastGrade || !EnoughMaterials()) return;
        num = 0f; _steps = 0;
        isCan = true;
        AudioRequests.PlayOnce("Unlock");
    }

    protected override void OnStay(Collider other)
    {
        if (!IsPlayer(other, out _) || !isCan) return;
        // Losing the fee midway only pauses the fill; the steps already counted stay until the
        // player leaves.
        if (!EnoughMaterials()) return;
        _steps++;
        // Computed from the step count, not summed up, so rounding errors don't pile up. With a
        // fixed step of 0.02 s, step 100 gives 2 s and a fill of 1, which pays.
        num = _steps * Time.fixedDeltaTime;
        FillUnlock(num / FillSeconds);
    }

    protected override void OnExit(Collider other)
    {
        if (!IsPlayer(other, out var player)) return;
        player.isPlay = false;
        // Leaving throws the progress away: after 1.5 s inside, the next entry counts from 0
        // again.
        num = 0f; _steps = 0;
        isCan = false;
        if (obj_Transform != null) obj_Transform.localScale = Vector3.One;
        var gm = GameManager.Instance;
        gm?.M_GameData?.SaveData(gm.sceneType);
    }

    public void FillUnlock(float fill)
    {
        m_SpriteRenderer?.material.SetFloat(FillName, fill);
        // The small tolerance lets a quotient that rounds to just under 1 count as full instead of
        // waiting one more step.
        if (fill < 1f - 1e-4f) return;
        // One upgrade per visit, and only with the fee still there at the moment of paying.
        isCan = false;
        num = 0f; _steps = 0;
        m_SpriteRenderer?.material.SetFloat(FillName, 0f);
        // Checked after the reset, so a failed payment also ends the visit. Passing it also means
        // that Purse.Current is not null.
        if (!EnoughMaterials()) return;
        var purse = Purse.Current;
        // All three fees are taken before LevelUp, which replaces the record that Fee reads; after
        // it, Fee would give the next grade's price.
        purse.ReduceMaterial(Purse.Ordinary, Fee(0));
        purse.ReduceMaterial(Purse.Rare, Fee(1));
        purse.ReduceMaterial(Purse.VeryRare, Fee(2));
        LevelUp();
    }

    /// <summary>
    /// Raises the grade without taking a fee, which FillUnlock has done by then. The new grade is
    /// saved before the stand and the card are redrawn.
    /// </summary>
    public void LevelUp()
    {
        var gm = GameManager.Instance;
        var d = gm?.M_GameData;
        var table = Table;
        if (d == null || table == null || table.Count == 0) return;
        AudioRequests.PlayOnce("WeaponUpgrade");
        if (gun_Transform != null) NightFx.Play("WeaponUpgradeEffect", gun_Transform.position, Quat.Euler(-90f, 0f, 0f), 2f);
        d.gradeData.weapponGrade = Math.Min(d.gradeData.weapponGrade + 1, table.Count - 1);
        M_WeapponAttribute = table[d.gradeData.weapponGrade];
        if (d.weaponUpgradeData != null) { d.weaponUpgradeData.ordinary = 0f; d.weaponUpgradeData.rare = 0f; d.weaponUpgradeData.veryRare = 0f; }
        d.SaveData(gm.sceneType);
        if (text_Lv != null) text_Lv.text = "Lv." + (d.gradeData.weapponGrade + 1).ToString(CultureInfo.InvariantCulture);
        m_WeaponUpgradeUI?.UpdateUI(M_WeapponAttribute, table);
        LoadGun();
        CheckLastGrade();
        // Type 3 is the gun layout of the award card, and a number of 0 hides its "+n" text.
        UIManager.Instance?.m_Panel_Game?.m_SettlePanel?.ShowAward(3, M_WeapponAttribute.exterior, 0);
        AdvertisingManager.Report("weapon_" + (M_WeapponAttribute.grade + 1).ToString(CultureInfo.InvariantCulture));
    }

    public override void MyUpdate()
    {
        var ui = m_WeaponUpgradeUI;
        var purse = Purse.Current;
        if (ui == null || purse == null) return;
        ui.Tint(0, purse.Material(Purse.Ordinary) >= Fee(0) ? Enough : Short);
        ui.Tint(1, purse.Material(Purse.Rare) >= Fee(1) ? Enough : Short);
        ui.Tint(2, purse.Material(Purse.VeryRare) >= Fee(2) ? Enough : Short);
    }
}

/// <summary>The station's floating card: the next level, the current and next gun, and the fee rows (a fee of 0
/// hides its row).</summary>
public class WeaponUpgradeUI : Component
{
    public WorldText title_Lv;
    /// <summary>
    /// gun_Image shows the next gun and m_Gun_Image the current one.
    /// </summary>
    public SpriteRenderer gun_Image, m_Gun_Image;
    public WorldText itme0, itme1, itme2;
    bool _wired;

    void Wire()
    {
        if (_wired) return;
        _wired = true;
        var tf = transform;
        title_Lv = tf.Find(Z.CardTitle)?.gameObject.GetComponent<WorldText>();
        m_Gun_Image = tf.Find(Z.CardGunImage)?.gameObject.GetComponent<SpriteRenderer>();
        gun_Image = tf.Find(Z.CardNextGunImage)?.gameObject.GetComponent<SpriteRenderer>();
        itme0 = Row(0); itme1 = Row(1); itme2 = Row(2);
    }

    WorldText Row(int i) => transform.Find(Z.CardRow(i))?.Find(Z.CardRowText(i))?.gameObject.GetComponent<WorldText>();

    // Square to the view whichever camera looks (the night's looks from another angle than the day's).
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam != null) transform.rotation = cam.transform.rotation;
    }

    public WorldText Item(int i) { Wire(); return i switch { 0 => itme0, 1 => itme1, 2 => itme2, _ => null }; }

    public void UpdateUI(WeapponAttribute record, List<WeapponAttribute> table)
    {
        Wire();
        if (record == null || table == null) return;
        int g = record.grade;
        // At the last record grade equals Count and there is no next gun to show, so the card
        // hides itself; WeaponUpgrade.Init switches it on again before calling here.
        if (g >= table.Count || g < 0) { gameObject.SetActive(false); return; }
        if (title_Lv != null) title_Lv.text = "LVL " + (g + 1).ToString(CultureInfo.InvariantCulture);
        SetIcon(gun_Image, table[g].exterior);
        SetIcon(m_Gun_Image, record.exterior);
        var fee = record.upgradeFee ?? Array.Empty<int>();
        for (int i = 0; i < 3; i++)
        {
            var t = Item(i);
            if (t == null) continue;
            int f = i < fee.Length ? fee[i] : 0;
            t.text = f.ToString(CultureInfo.InvariantCulture);
            // Hiding the text's parent takes the whole row away, not just the number.
            t.transform.parent?.gameObject.SetActive(f != 0);
        }
    }

    static void SetIcon(SpriteRenderer r, string sprite)
    {
        if (r == null) return;
        r.sprite = sprite;
        r.material.color = Color.White;
    }

    public void Tint(int i, Color c)
    {
        var t = Item(i);
        if (t != null) t.color = c;
    }
}
