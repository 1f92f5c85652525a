using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Xunit;

namespace Restfield.Tests.UI;

/// <summary>The frame's layout pass is left out when nothing it reads changed: every pass left out must be one that
/// would have written nothing. Each check runs the whole pass anyway and compares every rectangle before and after.</summary>
public class LayoutSkipTests : GameTest
{
    int _checked;
    readonly List<string> _diffs = new();

    public LayoutSkipTests() => UiSystem.SkipCheck = CompareWithWholePass;
    public override void Dispose() { UiSystem.SkipCheck = null; base.Dispose(); }

    void CompareWithWholePass()
    {
        _checked++;
        var before = Snapshot();
        UiSystem.LayoutAll();
        var after = Snapshot();
        if (_diffs.Count > 10) return;
        foreach (var (rt, s) in before)
            if (!after.TryGetValue(rt, out var a) || !a.Equals(s)) _diffs.Add($"frame {Time.frameCount}: '{rt.name}' {s} -> {a}");
        if (after.Count != before.Count) _diffs.Add($"frame {Time.frameCount}: {before.Count} rectangles -> {after.Count}");
    }

    static Dictionary<RectTransform, (Vector3, Vector3, Quaternion, Vector2, Vector2, Vector2, bool)> Snapshot()
    {
        var map = new Dictionary<RectTransform, (Vector3, Vector3, Quaternion, Vector2, Vector2, Vector2, bool)>();
        foreach (var c in UiSystem.DrawOrder) Walk(c.transform, map);
        return map;
    }

    static void Walk(Transform t, Dictionary<RectTransform, (Vector3, Vector3, Quaternion, Vector2, Vector2, Vector2, bool)> map)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt != null) map[rt] = (t.localPosition, t.localScale, t.localRotation, rt.sizeDelta, rt.anchorMin, rt.anchorMax, t.gameObject.activeSelf);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), map);
    }

    void NoDiffs() => Assert.True(_diffs.Count == 0, string.Join("\n", _diffs));

    [Fact]
    public void A_played_game_leaves_out_only_passes_that_would_change_nothing()
    {
        Boot(1);
        var player = CharacterManager.Instance.Player;
        Host.Step(1f);
        // walk about (the HUD's counters, follower bars and world anchors move), then resize the window and rescale
        for (int i = 0; i < 240; i++)
        {
            if (i % 60 == 0 && player != null) player.transform.position += new Vector3(0.5f, 0, 0.5f);
            if (i == 100) { Application.screenWidth = 1600; Application.screenHeight = 900; }
            if (i == 160) Canvas.userScale = 1.25f;
            Host.Frames(1);
        }
        Assert.True(_checked > 0, "no pass was left out");
        NoDiffs();
    }

    [Fact]
    public void Every_kind_of_layout_input_written_between_frames_gets_its_pass()
    {
        var canvas = UiBuild.Canvas();
        var box = UiBuild.Element("box", canvas.transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 300));
        var row = UiBuild.Element("row", box.transform);
        row.Stretch();
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        var a = UiBuild.Element("a", row.transform); a.sizeDelta = new(50, 50);
        var b = UiBuild.Element("b", row.transform); b.sizeDelta = new(70, 50);
        var corner = UiBuild.Element("corner", box.transform).Place(new(1, 1), new(1, 1), Vector2.Zero, new(20, 20));
        var other = UiBuild.Element("other", canvas.transform);
        Host.Frames(2);

        var writes = new (string, Action)[]
        {
            ("anchored position", () => box.anchoredPosition = new(10, 5)),
            ("size", () => box.sizeDelta = new(500, 320)),
            ("anchors", () => corner.anchorMin = corner.anchorMax = new(0, 1)),
            ("pivot", () => corner.pivot = new(0, 0)),
            ("local position", () => corner.transform.localPosition = new(3, 4, 0)),
            ("child switched off", () => a.gameObject.SetActive(false)),
            ("child switched on", () => a.gameObject.SetActive(true)),
            ("sibling order", () => b.transform.SetAsFirstSibling()),
            ("group spacing", () => group.spacing = 12),
            ("group padding", () => group.padding = new Padding(8)),
            ("group alignment", () => group.childAlignment = TextAnchor.MiddleCenter),
            ("group fits its content", () => group.fitToContent = true),
            ("group switched off", () => group.enabled = false),
            ("group switched on", () => group.enabled = true),
            ("moved to another parent", () => corner.transform.SetParent(other.transform, false)),
            ("new child", () => UiBuild.Element("c", row.transform).sizeDelta = new(30, 30)),
            ("child destroyed", () => GameObject.Destroy(b.gameObject)),
            ("canvas reference size", () => canvas.referenceResolution = new(1280, 720)),
            ("canvas match", () => canvas.matchWidthOrHeight = 1f),
            ("canvas pose written", () => canvas.transform.localScale = Vector3.One),
            ("window size", () => { Application.screenWidth = 1000; Application.screenHeight = 700; }),
            ("player's UI scale", () => Canvas.userScale = 1.5f),
            ("nothing", () => { }),
        };
        foreach (var (what, write) in writes)
        {
            int before = _checked, diffs = _diffs.Count;
            write();
            Host.Frames(1);
            Assert.True(_diffs.Count == diffs, $"{what}: {string.Join("\n", _diffs)}");
            if (what == "nothing") Assert.True(_checked > before, "an unchanged UI was laid out again");
        }
        NoDiffs();
    }
}
