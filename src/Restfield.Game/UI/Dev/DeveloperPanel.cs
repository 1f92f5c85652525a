using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>
/// Testing tools, built only in developer mode: grant money and materials, add monsters to tonight's pits, set the
/// monster and player levels, let ads pay without playing, grant the pet. A field that is empty does nothing; one
/// that is not a number (or not finite) does nothing but say so in the message log. Levels are kept within the
/// tables: a level above the top is taken as the top.
/// </summary>
public class DeveloperPanel : Component
{
    public const string Group = "Group/";
    public Transform m_Transform;
    Toggle _adToggle;

    /// <summary>Sorting order of the developer canvas: above the HUD, so the HUD's touch area does not take its clicks
    /// (under it while a dialog is open, see <see cref="DevToolsPlacement"/>).</summary>
    public const int CanvasOrder = 50;

    /// <summary>Builds the panel and the message log on a canvas of their own, in developer mode only; null otherwise.</summary>
    public static DeveloperPanel Create()
    {
        if (!GameApp.Options.Dev) return null;
        var devCanvas = UiBuild.Canvas("DeveloperCanvas", CanvasOrder);
        // Scaled like the HUD, so the tools grow with it only as far as the HUD does.
        devCanvas.matchWidthOrHeight = 1f;
        devCanvas.minimumUnits = new Vector2(1400f, 800f);
        var canvas = devCanvas.transform;
        var log = ScreenMessageCtr.Create(canvas);
        var panel = Build(canvas);
        var place = canvas.gameObject.AddComponent<DevToolsPlacement>();
        place.panel = panel.GetComponent<RectTransform>();
        place.log = log.GetComponent<RectTransform>();
        return panel;
    }

    protected override void Start()
    {
        m_Transform = transform;
        Bind("Bnt_Balance", AddMoney);
        Bind("Bnt_Ordinary", t => Material(t, "Ordinary"));
        Bind("Bnt_Rare", t => Material(t, "Rare"));
        Bind("Bnt_VeryRare", t => Material(t, "VeryRare"));
        Bind("Bnt_Monsters", AddMonsters);
        Bind("Bnt_MonsterLv", t => SetMonsterLevel(t));
        Bind("Bnt_PlayerLv", t => SetPlayerLevel(t));
        transform.Find(Group + "Bnt_Pet/Button (Legacy)")?.gameObject.GetComponent<Button>()?.onClick.AddListener(GrantPet);
        _adToggle = transform.Find(Group + "AdToggle")?.gameObject.GetComponent<Toggle>();
        if (_adToggle != null)
        {
            _adToggle.SetIsOnWithoutNotify(false);
            _adToggle.onValueChanged.AddListener(SetAdBypass);
        }
    }

    ProgressBar _sampleBar;
    float _sampleTime;

    /// <summary>F4 shows or hides the panel; F10 shows the HUD's effects over the player (money pop-ups, hurt
    /// numbers, a crying bar), to look at them without playing up to them.</summary>
    protected override void Update()
    {
        if (_sampleBar != null)
        {
            _sampleTime += Time.deltaTime;
            _sampleBar.SetProgressBar(3f, _sampleTime % 3f);
            _sampleBar.MyUpdate();
        }
        if (EventSystem.isEditingText) return;
        if (Input.GetKeyDown(Key.F4))
        {
            var group = transform.Find("Group")?.gameObject;
            group?.SetActive(!group.activeSelf);
        }
        if (Input.GetKeyDown(Key.F10)) ShowEffects();
    }

    void ShowEffects()
    {
        var player = CharacterManager.Instance?.Player;
        if (player == null) return;
        for (int i = 0; i < 3; i++) Tools.SetTiming(0.12f * i, () => { if (player.IsAlive) Dollars.Take().Init(player.transform); });
        var head = player.transform.position + new Vector3(0f, 2.2f, 0f);
        FloatTextManager.Instance.Swpan("-" + (10 + (int)(Time.time * 7f) % 20).ToString(CultureInfo.InvariantCulture), head, null);
        if (_sampleBar == null)
        {
            var anchor = player.transform.Find(Content.Anchors.Character.ProgressBarPos);
            if (anchor == null)
            {
                anchor = new GameObject(Content.Anchors.Character.ProgressBarPos).transform;
                anchor.SetParent(player.transform, false);
                anchor.localPosition = Content.CharacterTemplates.ProgressBarAnchor;
            }
            _sampleBar = ProgressBar.Create(anchor, player.id);
        }
    }

    void Bind(string row, Action<string> action)
    {
        var button = transform.Find(Group + row + "/Button (Legacy)")?.gameObject.GetComponent<Button>();
        var field = transform.Find(Group + row + "/InputField (Legacy)")?.gameObject.GetComponent<InputField>();
        if (button == null || field == null) { Log.Warn($"developer panel: row '{row}' is missing"); return; }
        button.onClick.AddListener(() => action(field.text));
    }

    static Panel_Game Panel => UIManager.Instance?.m_Panel_Game;

    // ------------------------------------------------------------------ parsing

    /// <summary>A finite float, or false (with a message unless the text is empty).</summary>
    public static bool TryFloat(string text, out float value)
    {
        value = 0f;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        ScreenMessageCtr.AddMessage($"Not a number: \"{Short(text)}\"");
        return false;
    }

    /// <summary>A whole number that fits an int, or false (with a message unless the text is empty).</summary>
    public static bool TryInt(string text, out int value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        ScreenMessageCtr.AddMessage($"Not a whole number: \"{Short(text)}\"");
        return false;
    }

    static string Short(string s) => s.Length <= 24 ? s : s[..24] + "…";

    // ------------------------------------------------------------------ actions

    public void AddMoney(string text)
    {
        if (!TryFloat(text, out var v)) return;
        Panel?.UpdateAddGold(v);
        Done($"Money {v.ToString(CultureInfo.InvariantCulture)}");
    }

    public void Material(string text, string key)
    {
        if (!TryInt(text, out var v)) return;
        var panel = Panel;
        switch (key)
        {
            case "Ordinary": panel?.AddOrdinary(v); break;
            case "Rare": panel?.AddRare(v); break;
            default: panel?.AddVeryRare(v); break;
        }
        Done($"{key} {v}");
    }

    public void AddMonsters(string text)
    {
        if (!TryInt(text, out var v)) return;
        Panel?.BtnAddMonster(v);
        Done($"Monsters {v}");
    }

    /// <summary>All three monster grades to level n − 1 (n = the number without its sign, 1 … the table's length).</summary>
    public bool SetMonsterLevel(string text)
    {
        if (!TryInt(text, out var v)) return false;
        var gm = GameManager.Instance;
        var p = gm?.M_PropertyData;
        var g = gm?.M_GameData?.gradeData;
        if (p == null || g == null) return false;
        int top = Math.Min(p.OrdinaryMonsterAttributeList.Count, Math.Min(p.ElitesMonsterAttributeList.Count, p.BossMonsterAttributeList.Count));
        long n = Math.Abs((long)v);
        if (n < 1 || top < 1) { ScreenMessageCtr.AddMessage($"Monster level {v}: levels start at 1"); return false; }
        if (n > top) { ScreenMessageCtr.AddMessage($"Monster level {n} is beyond the table; set to {top}"); n = top; }
        g.ordinaryMonsterGrade = g.elitesMonsterGrade = g.bossMonsterGrade = (int)n - 1;
        Done($"Monster level {n}");
        return true;
    }

    /// <summary>The player to level n (n = the number without its sign, 1 … the table's length), through its level-up.</summary>
    public bool SetPlayerLevel(string text)
    {
        if (!TryInt(text, out var v)) return false;
        var gm = GameManager.Instance;
        var list = gm?.M_PropertyData?.PlayerAttributeList;
        var g = gm?.M_GameData?.gradeData;
        var player = CharacterManager.Instance?.Player;
        if (list == null || g == null || player == null) return false;
        long n = Math.Abs((long)v);
        if (n < 1 || list.Count < 1) { ScreenMessageCtr.AddMessage($"Player level {v}: levels start at 1"); return false; }
        if (n > list.Count) { ScreenMessageCtr.AddMessage($"Player level {n} is beyond the table; set to {list.Count}"); n = list.Count; }
        g.playerGrade = (int)n - 2;
        player.LevelUp();
        Done($"Player level {n}");
        return true;
    }

    public void SetAdBypass(bool on)
    {
        var ads = AdvertisingManager.Instance;
        if (ads != null) ads.isDeveloper = on;
        Done(on ? "Ads pay without playing" : "Ads play again");
    }

    public void GrantPet()
    {
        var d = GameManager.Instance?.M_GameData;
        var player = CharacterManager.Instance?.Player;
        if (d == null || player == null) return;
        d.isPet = true;
        player.LoadPet();
        Done("Pet granted");
    }

    static void Done(string what)
    {
        Panel?.PlayButtonAudio();
        ScreenMessageCtr.AddMessage(what);
    }

    // ------------------------------------------------------------------ layout

    static readonly Color Back = new(0.08f, 0.09f, 0.12f, 0.82f);
    static readonly Color Go = Color.Rgb(66, 133, 244);

    static DeveloperPanel Build(Transform canvas)
    {
        var root = UiBuild.Element("DeveloperPanel", canvas);
        root.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(440, 640));
        var group = UiBuild.Panel(root.transform, "Group", Back, 20f);
        group.rectTransform.Stretch();
        var title = UiBuild.Text(group.transform, "Title", "Developer (F4)", 30f, TextAnchor.MiddleCenter, bold: true);
        title.color = Color.White;
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(420, 44));
        (string row, string label, string hint)[] rows =
        {
            ("Bnt_Balance", "Money", "1000"), ("Bnt_Ordinary", "Ordinary", "10"), ("Bnt_Rare", "Rare", "10"),
            ("Bnt_VeryRare", "Very rare", "10"), ("Bnt_Monsters", "Monsters", "5"), ("Bnt_MonsterLv", "Monster Lv", "1-10"),
            ("Bnt_PlayerLv", "Player Lv", "1-20"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var r = UiBuild.Element(rows[i].row, group.transform);
            r.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -58 - i * 64), new Vector2(400, 54));
            var field = UiBuild.InputField(r.transform, "InputField (Legacy)", rows[i].hint, 28f);
            field.GetComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(192, 50));
            field.contentType = rows[i].row == "Bnt_Balance" ? InputContentType.DecimalNumber : InputContentType.IntegerNumber;
            var b = UiBuild.Button(r.transform, "Button (Legacy)", rows[i].label, Go, null, 26f);
            b.GetComponent<RectTransform>().Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(192, 50));
        }
        var pet = UiBuild.Element("Bnt_Pet", group.transform);
        pet.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -58 - rows.Length * 64), new Vector2(400, 54));
        var petButton = UiBuild.Button(pet.transform, "Button (Legacy)", "Grant pet", Color.Rgb(46, 184, 92), null, 26f);
        petButton.GetComponent<RectTransform>().Stretch();

        var toggleRow = UiBuild.Element("AdRow", group.transform);
        toggleRow.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -58 - (rows.Length + 1) * 64), new Vector2(400, 54));
        var toggle = UiBuild.Toggle(group.transform, "AdToggle", false, 52f);
        toggle.GetComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -60 - (rows.Length + 1) * 64), new Vector2(52, 52));
        var tl = UiBuild.Text(toggleRow.transform, "Label", "Ads pay without playing", 26f, TextAnchor.MiddleLeft);
        tl.color = Color.White;
        tl.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(340, 56));
        return root.gameObject.AddComponent<DeveloperPanel>();
    }
}
