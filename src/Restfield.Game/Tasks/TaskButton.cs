using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>A compact HUD button showing one mission's name and progress; it opens the task list. The office guide
/// buttons are the same widget without a mission.</summary>
public class TaskButton : Component
{
    public const string TaskListPath = "TaskListPanel";
    /// <summary>"#48FF89": the tick of a mission done.</summary>
    public static readonly Color DoneGreen = Color.Rgb(0x48, 0xFF, 0x89);

    public Text Name_Text;
    public Image BG_Image;
    public Button m_TaskButton;
    public TaskData.Task M_Task;
    Action _click;

    void Wire()
    {
        BG_Image ??= GetComponent<Image>();
        m_TaskButton ??= GetComponent<Button>();
        Name_Text ??= transform.Find("Name")?.gameObject.GetComponent<Text>();
    }

    public void Init(TaskData.Task task)
    {
        Wire();
        TaskTemplates.ResetPose(transform);
        M_Task = task;
        SetBGImage();
        SetSchedule();
        _click = ClickTaskButton;
        m_TaskButton?.onClick.RemoveAllListeners();
        m_TaskButton?.onClick.AddListener(_click);
    }

    /// <summary>An office guide button: a text and what a tap does.</summary>
    public void InitGuide(string text, Color color, Action onTap)
    {
        Wire();
        M_Task = null;
        TaskTemplates.Paint(BG_Image, "MainDefault");
        if (Name_Text != null) { Name_Text.text = text; Name_Text.color = color; }
        m_TaskButton?.onClick.RemoveAllListeners();
        if (onTap != null) m_TaskButton?.onClick.AddListener(onTap);
    }

    public void SetBGImage()
    {
        if (M_Task?.TaskState == TaskState.RECEIVE)
        {
            TaskTemplates.Paint(BG_Image, "MainSelected");
            transform.SetAsFirstSibling();
        }
        else TaskTemplates.Paint(BG_Image, "MainDefault");
    }

    public void SetSchedule()
    {
        var t = M_Task;
        if (t == null || Name_Text == null) return;
        if (t.Schedule < t.MaxValue)
        {
            Name_Text.color = Color.White;
            Name_Text.text = TextFormats.MissionCount(t.TaskName, t.Schedule, t.MaxValue);
        }
        else
        {
            // Successive missions of one chain share a name and can wait side by side: the target tells them apart.
            Name_Text.color = DoneGreen;
            Name_Text.text = TextFormats.MissionDone(t.TaskName, t.MaxValue);
        }
    }

    public void ClickTaskButton()
    {
        AudioRequests.PlayOnce("Button");
        UIManager.Instance?.m_Panel_Game?.transform.Find(TaskListPath)?.gameObject.SetActive(true);
    }

    public void MyReset()
    {
        if (Name_Text != null) Name_Text.color = Color.White;
        m_TaskButton?.onClick.RemoveAllListeners();
        TaskManager.Instance?.TaskButtonList.Remove(this);
        M_Task = null;
        AssetsPool.Instance().Recovery(gameObject.name, gameObject);
    }
}
