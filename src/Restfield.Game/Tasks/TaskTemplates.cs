using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>The mission widgets: a task-list row, a HUD task button, and the task list with its containers on the game panel.</summary>
public static class TaskTemplates
{
    public const string ItemPath = "Prefabs/UI/TaskItem";
    public const string ButtonPath = "Prefabs/UI/TaskButton";
    public static readonly Vector2 ItemSize = new(880, 96);
    public static readonly Vector2 ButtonSize = new(440, 76);

    static readonly Color Ink = Color.Rgb(40, 38, 48);
    static readonly Color Claim = UiColors.ButtonGo;
    static readonly Color Gold = UiColors.GoldOnCream;

    /// <summary>The look of a background sprite as a rounded panel (the painter draws sliced panels from colours):
    /// fill and outline matching the atlas art of the same name.</summary>
    public static void Paint(Image bg, string sprite)
    {
        if (bg == null) return;
        bg.sprite = sprite;
        (bg.color, bg.outlineColor, bg.outlineWidth) = sprite switch
        {
            "Selected" => (Color.Rgb(220, 246, 200), Color.Rgb(240, 180, 40), 4f),
            // Dark under the green tick, so "done" reads at a glance; the gold rim marks it.
            "MainSelected" => (Color.Rgb(24, 52, 40, 235), Color.Rgb(255, 200, 60), 4f),
            "MainDefault" => (Color.Rgb(30, 34, 46, 225), Color.Rgb(255, 255, 255, 90), 2f),
            _ => (Color.Rgb(246, 240, 226), Color.Rgb(204, 190, 160), 3f),
        };
    }

    /// <summary>Unit scale, zero local position, identity rotation: how a row or button sits in its container.</summary>
    public static void ResetPose(Transform t)
    {
        t.localScale = Vector3.One;
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
    }

    public static void Register()
    {
        Templates.Register(ItemPath, Item);
        Templates.Register(ButtonPath, Button);
    }

    static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = pivot;
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    public static GameObject Item()
    {
        var bg = UiBuild.Panel(null, "TaskItem", Color.White, 22f);
        Paint(bg, "Default");
        bg.rectTransform.sizeDelta = ItemSize;
        var item = bg.gameObject.AddComponent<TaskItem>();
        item.BG_Image = bg;
        item.Icon_Image = UiBuild.Image(bg.transform, "Icon", Color.White, "0");
        item.Icon_Image.raycastTarget = false;
        Place(item.Icon_Image.rectTransform, new(0, 0.5f), new(0, 0.5f), new(18, 0), new(76, 76));
        item.Name_Text = UiBuild.Text(bg.transform, "Name", "", 36f, TextAnchor.MiddleLeft, bold: true);
        item.Name_Text.color = Ink;
        Place(item.Name_Text.rectTransform, new(0, 0.5f), new(0, 0.5f), new(112, 16), new(420, 50));
        item.Schedule_Text = UiBuild.Text(bg.transform, "Schedule", "", 30f, TextAnchor.MiddleLeft);
        item.Schedule_Text.color = Ink.WithAlpha(0.7f);
        Place(item.Schedule_Text.rectTransform, new(0, 0.5f), new(0, 0.5f), new(112, -22), new(300, 40));
        item.Money_Text = UiBuild.Text(bg.transform, "Money", "", 36f, TextAnchor.MiddleRight, bold: true);
        item.Money_Text.color = Gold;
        Place(item.Money_Text.rectTransform, new(1, 0.5f), new(1, 0.5f), new(-230, 0), new(180, 60));
        item.Money_Pos = item.Money_Text.transform;
        item.M_Button = UiBuild.Button(bg.transform, "Claim", "Claim", Claim, null, 34f);
        Place(item.M_Button.GetComponent<RectTransform>(), new(1, 0.5f), new(1, 0.5f), new(-18, 0), new(190, 76));
        return bg.gameObject;
    }

    public static GameObject Button()
    {
        var bg = UiBuild.Panel(null, "TaskButton", Color.White, 38f);
        Paint(bg, "MainDefault");
        bg.rectTransform.sizeDelta = ButtonSize;
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        var tb = bg.gameObject.AddComponent<TaskButton>();
        tb.BG_Image = bg;
        tb.m_TaskButton = b;
        tb.Name_Text = UiBuild.Text(bg.transform, "Name", "", 32f, TextAnchor.MiddleCenter, bold: true);
        tb.Name_Text.rectTransform.Stretch(16, 4, 16, 4);
        tb.Name_Text.color = Color.White;
        tb.Name_Text.shadowColor = new Color(0, 0, 0, 0.45f);
        return bg.gameObject;
    }

    /// <summary>The HUD button column (top right, under the world button) and the finished-missions badge.</summary>
    public static void AddTo(Panel_Game panel, Transform day)
    {
        var buttons = UiBuild.Element("TaskButtons", day);
        Place(buttons, new(1, 1), new(1, 1), new(-36, -140), new(ButtonSize.X, 400));
        var column = buttons.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 12f;
        column.childAlignment = TextAnchor.UpperRight;
        panel.TaskButton_Transform = buttons.transform;

        var badge = UiBuild.Panel(day, "Badge", UiColors.BadgeRed, 28f);
        Place(badge.rectTransform, new(1, 1), new(0.5f, 0.5f), new(-36 - ButtonSize.X, -140), new(56, 56));
        badge.raycastTarget = false;
        panel.hd_Text = UiBuild.Text(badge.transform, "Count", "0", 32f, TextAnchor.MiddleCenter, bold: true);
        panel.hd_Text.rectTransform.Stretch();
        badge.gameObject.SetActive(false);
        panel.hd_Obj = badge.gameObject;
    }

    /// <summary>The task list dialog whose rows container is the panel's <c>Task_Transform</c>; built among the
    /// panel's dialogs, over the HUD.</summary>
    public static void AddListTo(Panel_Game panel, Transform parent)
    {
        var dim = UiBuild.Image(parent, "TaskListPanel", new Color(0, 0, 0, 0.55f));
        dim.rectTransform.Stretch();
        var card = UiBuild.Panel(dim.transform, "Card", new Color(0.97f, 0.95f, 0.9f, 1f), 36f);
        // Under the money row, which stays in sight.
        Place(card.rectTransform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -62), new(960, 900));
        // Larger UI scales leave the canvas fewer units: the card shrinks rather than slide under the pills or the banner.
        Dialog.Fit(card.rectTransform);
        var title = UiBuild.Text(card.transform, "Title", "Missions", 58f, TextAnchor.MiddleCenter, bold: true);
        title.color = Ink;
        Place(title.rectTransform, new(0.5f, 1), new(0.5f, 1), new(0, -10), new(700, 84));
        var close = UiBuild.Button(card.transform, "Close", "X", UiColors.ButtonGrey, () =>
        {
            panel.PlayButtonAudio();
            dim.gameObject.SetActive(false);
        }, 44f);
        // Inside the corner: a shrunk card keeps all of it clear of the money row.
        Place(close.GetComponent<RectTransform>(), new(1, 1), new(1, 1), new(-20, -20), new(84, 84));
        var rows = UiBuild.Element("Rows", card.transform);
        Place(rows, new(0.5f, 1), new(0.5f, 1), new(0, -96), new(ItemSize.X, 720));
        var stack = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 8f;
        stack.childAlignment = TextAnchor.UpperCenter;
        panel.Task_Transform = rows.transform;

        var pager = dim.gameObject.AddComponent<TaskListPager>();
        pager.rows = rows.transform;
        var prev = UiBuild.Button(card.transform, "Prev", "<", UiColors.ButtonGrey, () => pager.Turn(-1), 44f);
        Place(prev.GetComponent<RectTransform>(), new(0.5f, 0), new(0.5f, 0), new(-170, 10), new(100, 66));
        var next = UiBuild.Button(card.transform, "Next", ">", UiColors.ButtonGrey, () => pager.Turn(1), 44f);
        Place(next.GetComponent<RectTransform>(), new(0.5f, 0), new(0.5f, 0), new(170, 10), new(100, 66));
        pager.pageText = UiBuild.Text(card.transform, "Page", "1/1", 36f, TextAnchor.MiddleCenter, bold: true);
        pager.pageText.color = Ink;
        Place(pager.pageText.rectTransform, new(0.5f, 0), new(0.5f, 0), new(0, 10), new(180, 66));
        pager.prev = prev.gameObject;
        pager.next = next.gameObject;
        Dialog.Mark(dim.gameObject, close);
        dim.gameObject.SetActive(false);
    }
}
