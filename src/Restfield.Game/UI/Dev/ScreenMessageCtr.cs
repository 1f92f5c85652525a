using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>
/// The developer's on-screen message log: queued messages are typed out character by character under a cursor,
/// the last <see cref="MAX_ROW_COUNT"/> lines kept. The longer the queue, the faster it types (each step writes one
/// more character per waiting message). Warnings and errors of the game log join the queue too.
/// </summary>
public class ScreenMessageCtr : Component
{
    public const int MAX_ROW_COUNT = 6, ADDITION_NUM = 1;
    public const string CURSOR_STR = "_";
    public const int MaxLength = 256, CutLength = 254;

    static ScreenMessageCtr _instance;
    static readonly ConcurrentQueue<string> s_fromLog = new();
    static ScreenMessageCtr() { Runtime.Resetting += () => { _instance = null; s_fromLog.Clear(); }; }

    public Text uiTextshowMessage;
    public readonly Queue<string> listMessage = new();
    public bool isPrinting;
    readonly StringBuilder _work = new();
    Action<LogLevel, string> _sink;

    public static ScreenMessageCtr Instance => _instance;

    public static ScreenMessageCtr Create(Transform canvas)
    {
        var area = UiBuild.Panel(canvas, "ScreenMessage", new Color(0f, 0f, 0f, 0.35f), 12f);
        area.raycastTarget = false;
        area.rectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), new Vector2(680, 200));
        var text = UiBuild.Text(area.transform, "Text", "", 24f, TextAnchor.LowerLeft);
        text.color = new Color(0.75f, 1f, 0.75f, 1f);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.rectTransform.Stretch(14, 8, 14, 8);
        var ctr = area.gameObject.AddComponent<ScreenMessageCtr>();
        ctr.uiTextshowMessage = text;
        return ctr;
    }

    /// <summary>Queues a message (nothing happens outside developer mode, where there is no log on screen).</summary>
    public static void AddMessage(string message)
    {
        var c = _instance;
        if (c == null || !c.IsAlive) return;
        c.listMessage.Enqueue(message ?? "");
    }

    protected override void Awake()
    {
        _instance = this;
        if (uiTextshowMessage != null) uiTextshowMessage.gameObject.SetActive(true);
        _sink = (level, text) => { if (level != LogLevel.Info) s_fromLog.Enqueue(text); };
        Log.Sink += _sink;
    }

    protected override void Start()
    {
        if (uiTextshowMessage != null) uiTextshowMessage.text = "\n\n\n\n\n\n";
        listMessage.Enqueue("Start PrintMessage");
        listMessage.Enqueue(" ");
    }

    protected override void OnDestroy()
    {
        if (_sink != null) Log.Sink -= _sink;
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        // The log may be written from other threads; its lines are taken in here, on the game thread.
        while (s_fromLog.TryDequeue(out var line)) listMessage.Enqueue(line);
        if (listMessage.Count == 0 || isPrinting) return;
        isPrinting = true;
        StartCoroutine("PrintMessage", PrintMessage(listMessage.Dequeue()));
    }

    IEnumerator PrintMessage(string message)
    {
        if (message.Length >= MaxLength) message = message[..CutLength];
        _work.Clear();
        _work.Append(uiTextshowMessage?.text ?? "").Append('\n');
        int at = 0;
        while (at < message.Length)
        {
            int k = listMessage.Count + ADDITION_NUM;
            if (_work.Length > 0 && _work[^1] == CURSOR_STR[0]) _work.Length--;
            int take = Math.Min(k, message.Length - at);
            _work.Append(message, at, take).Append(CURSOR_STR);
            at += take;
            Show(KeepLastLines(_work.ToString()));
            yield return null;
        }
        if (_work.Length > 0 && _work[^1] == CURSOR_STR[0]) _work.Length--;
        Show(KeepLastLines(_work.ToString()));
        isPrinting = false;
    }

    void Show(string text)
    {
        _work.Clear().Append(text);
        if (uiTextshowMessage != null) uiTextshowMessage.text = text;
    }

    /// <summary>The last <see cref="MAX_ROW_COUNT"/> lines of <paramref name="text"/>, joined by line breaks.</summary>
    public static string KeepLastLines(string text)
    {
        var lines = text.Split('\n');
        if (lines.Length <= MAX_ROW_COUNT) return text;
        return string.Join('\n', lines, lines.Length - MAX_ROW_COUNT, MAX_ROW_COUNT);
    }

    /// <summary>What the area shows now.</summary>
    public string Shown => uiTextshowMessage?.text ?? "";
}
