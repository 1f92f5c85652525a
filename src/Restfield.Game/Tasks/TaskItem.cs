using System.Globalization;
using Restfield.Engine;
using Restfield.Engine.Storage;
using Restfield.Engine.Tweening;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>One row of the task list: icon, name, award, progress and the claim button.</summary>
public class TaskItem : Component
{
    /// <summary>Every award coin carries this much.</summary>
    public const int CoinValue = 10;
    public const float CoinSpread = 0.5f;
    public const float CoinFlight = 0.5f;
    /// <summary>Coins of one award at most; a larger award makes each coin carry several tens, so a big award
    /// (or one from a damaged record) cannot flood the screen and the pool.</summary>
    public const int MaxCoins = 100;

    public Image BG_Image, Icon_Image;
    public Text Name_Text, Money_Text, Schedule_Text;
    public Button M_Button;
    public Transform Money_Pos;
    public TaskData.Task M_Task;
    public TaskButton m_TaskButton;
    // Made with the row, so rows warmed at boot bring it ready.
    readonly Action _claim;

    Button _listensOn;

    public TaskItem() { _claim = GetAward; }

    void Wire()
    {
        var t = transform;
        BG_Image ??= GetComponent<Image>();
        Icon_Image ??= t.Find("Icon")?.gameObject.GetComponent<Image>();
        Name_Text ??= t.Find("Name")?.gameObject.GetComponent<Text>();
        Money_Text ??= t.Find("Money")?.gameObject.GetComponent<Text>();
        Schedule_Text ??= t.Find("Schedule")?.gameObject.GetComponent<Text>();
        M_Button ??= t.Find("Claim")?.gameObject.GetComponent<Button>();
        Money_Pos ??= t.Find("Money") ?? t;
    }

    public void Init(TaskData.Task task)
    {
        Wire();
        TaskTemplates.ResetPose(transform);
        M_Task = task;
        m_TaskButton = null;
        M_Button?.gameObject.SetActive(true);
        if (Icon_Image != null) Icon_Image.sprite = task.TaskID.ToString(CultureInfo.InvariantCulture);
        if (Name_Text != null) Name_Text.text = task.TaskName;
        if (Money_Text != null) Money_Text.text = "$" + task.Award.ToString(CultureInfo.InvariantCulture);
        // Listening once for all its lives: adding a listener copies the button's list, and a claim on a row that
        // holds no mission waiting for its award does nothing.
        if (M_Button != null && _listensOn != M_Button) { _listensOn?.onClick.RemoveListener(_claim); M_Button.onClick.AddListener(_claim); _listensOn = M_Button; }
        SetSchedule(task.Schedule);
    }

    public void SetSchedule(int num)
    {
        var t = M_Task;
        if (t == null) return;
        TaskState state;
        if (num < t.MaxValue)
        {
            t.Schedule = num;
            if (Schedule_Text != null) Schedule_Text.text = TextFormats.Progress(num, t.MaxValue);
            state = TaskState.UNDONE;
        }
        else
        {
            t.Schedule = t.MaxValue;
            if (Schedule_Text != null) Schedule_Text.text = TextFormats.Progress(t.MaxValue, t.MaxValue);
            state = TaskState.RECEIVE;
        }
        SetBuuton(state);
        m_TaskButton?.SetSchedule();
    }

    public void SetBuuton(TaskState taskState)
    {
        switch (taskState)
        {
            case TaskState.NULL: if (M_Button != null) M_Button.interactable = false; break;
            case TaskState.COMPLETED: M_Button?.gameObject.SetActive(false); break;
            case TaskState.UNDONE: if (M_Button != null) M_Button.interactable = false; M_Task.TaskState = TaskState.UNDONE; break;
            case TaskState.RECEIVE: if (M_Button != null) M_Button.interactable = true; M_Task.TaskState = TaskState.RECEIVE; break;
        }
        SetBGImage();
        m_TaskButton?.SetBGImage();
    }

    public void SetBGImage()
    {
        if (M_Task?.TaskState == TaskState.RECEIVE)
        {
            if (BG_Image != null) TaskTemplates.Paint(BG_Image, "Selected");
            transform.SetAsFirstSibling();
        }
        else TaskTemplates.Paint(BG_Image, "Default");
    }

    /// <summary>Claims the award: only a mission waiting for it pays, and only once.</summary>
    public void GetAward()
    {
        var t = M_Task;
        if (t == null || t.TaskState != TaskState.RECEIVE) return;
        AudioRequests.PlayOnce("Button");
        RefreshMoney(t.Award);
        string value = t.TaskName + t.MaxValue.ToString(CultureInfo.InvariantCulture);
        AdvertisingManager.Report("complete_mission", (t.TaskName, value));
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.m_TaskName = value;
            KeyValueStore.SetString(SaveKeys.TaskName(gm.sceneType), value);
        }
        MyReset();
    }

    /// <summary>Pays the award in coins of 10 that fly from the row to the money counter and credit on arrival;
    /// what is below a whole ten is not paid.</summary>
    public void RefreshMoney(int award)
    {
        int tens = award / CoinValue;
        int coins = Math.Min(tens, MaxCoins);
        var panel = UIManager.Instance?.m_Panel_Game;
        var from = Money_Pos != null ? Money_Pos.position : transform.position;
        for (int i = 0; i < coins; i++)
        {
            // The tens are shared out so the coins add up to exactly the paid amount.
            int carried = tens / coins + (i < tens % coins ? 1 : 0);
            int ticket = MoneyInFlight.Begin(carried * CoinValue);
            Tools.SetTiming(CoinSpread / coins * i, () => AwardCoin.Fly(panel, from, ticket));
        }
        AudioRequests.PlayOnce("Money");
        string level = M_Task != null ? M_Task.TaskName + M_Task.MaxValue.ToString(CultureInfo.InvariantCulture) : "";
        AdvertisingManager.Report("coin_gain", ("level_mission", level),
            ("coin_gain_value", (tens * CoinValue).ToString(CultureInfo.InvariantCulture)), ("coin_gain_source", "mission"));
    }

    public void MyReset()
    {
        if (M_Task != null) M_Task.TaskState = TaskState.COMPLETED;
        var tm = TaskManager.Instance;
        tm?.FinishTaskItemList.Remove(this);
        tm?.RefreshBadge();
        var button = m_TaskButton;
        m_TaskButton = null;
        if (button != null)
        {
            button.MyReset();
            tm?.InitTaskButton();
        }
        M_Task = null;
        AssetsPool.Instance().Recovery(gameObject.name, gameObject);
    }
}

/// <summary>A coin of an award flying from its row to the money counter; the money it carries is owed until it lands.</summary>
public static class AwardCoin
{
    public static void Fly(Panel_Game panel, System.Numerics.Vector3 from, int ticket)
    {
        if (panel == null || !panel.IsAlive || panel.Image_Transform == null) { MoneyInFlight.Land(ticket); return; }
        var coin = Dollars.Take();
        var t = coin.transform;
        t.SetParent(panel.transform, false);
        t.localScale = System.Numerics.Vector3.One;
        t.position = from;
        coin.InitOwed(ticket);
    }
}
