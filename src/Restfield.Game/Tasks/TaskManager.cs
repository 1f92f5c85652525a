using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Missions: the six progress counters, the mission rows of the task list and the HUD task buttons, and the
/// office guide buttons.
/// <para>Rules: counters only grow and are mirrored in the record's <c>ScheduleList</c>; a group has at most one
/// running mission; a mission reaching its target waits in <see cref="FinishTaskItemList"/> and its successor is
/// offered at once (a successor already at its target is passed over the same way, so a slot never holds a
/// finished mission); a mission never gets a second row, and the record holds its own copies of the designer's
/// missions. At most two mission buttons are shown.</para></summary>
public partial class TaskManager : Component
{
    public const int CemeteryGroup = 0, VIPCemeteryGroup = 1, ConveyorBeltGroup = 2, StaffGroup = 3, ReceptionGroup = 4, AshesGroup = 5;
    public const int GroupCount = GameData.ScheduleCount;
    public const float GuideLookSeconds = 1.5f;
    /// <summary>Colour of an office guide button's text.</summary>
    public static readonly Color GuideYellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>Order in which running missions get a HUD button: Cemetery, ConveyorBelt, Reception, VIPCemetery, Staff, Ashes.</summary>
    public static readonly int[] ButtonOrder = { CemeteryGroup, ConveyorBeltGroup, ReceptionGroup, VIPCemeteryGroup, StaffGroup, AshesGroup };

    public static TaskManager Instance;
    static TaskManager() { Runtime.Resetting += () => Instance = null; }

    public int num_Cemetery, num_VIPCemetery, num_ConveyorBelt, num_Staff, num_Reception, num_Ashes;
    public TaskData m_TaskData;
    public readonly List<TaskItem> UndoneTaskItemList = new(new TaskItem[GroupCount]);
    public readonly List<TaskItem> FinishTaskItemList = new();
    public readonly List<TaskButton> TaskButtonList = new();
    public TaskButton staff_TaskButton, boss_TaskButton, gh_TaskButton, cq_TaskButton;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static GameData Data => GameManager.Instance?.M_GameData;
    static Panel_Game Panel => UIManager.Instance?.m_Panel_Game;

    // ---------------------------------------------------------------- counters

    public int Cemetery { get => Counter(CemeteryGroup); set => SetCounter(CemeteryGroup, value); }
    public int VIPCemetery { get => Counter(VIPCemeteryGroup); set => SetCounter(VIPCemeteryGroup, value); }
    public int ConveyorBelt { get => Counter(ConveyorBeltGroup); set => SetCounter(ConveyorBeltGroup, value); }
    public int Staff { get => Counter(StaffGroup); set => SetCounter(StaffGroup, value); }
    public int Reception { get => Counter(ReceptionGroup); set => SetCounter(ReceptionGroup, value); }
    public int Ashes { get => Counter(AshesGroup); set => SetCounter(AshesGroup, value); }

    /// <summary>A counter's value: the record holds it (the fields mirror it), so whatever wrote the record is seen.</summary>
    public int Counter(int group)
    {
        var list = Data?.ScheduleList;
        if (list != null && group >= 0 && group < list.Count) return list[group];
        return Field(group);
    }

    int Field(int group) => group switch
    {
        CemeteryGroup => num_Cemetery, VIPCemeteryGroup => num_VIPCemetery, ConveyorBeltGroup => num_ConveyorBelt,
        StaffGroup => num_Staff, ReceptionGroup => num_Reception, AshesGroup => num_Ashes, _ => 0,
    };

    void Store(int group, int value)
    {
        switch (group)
        {
            case CemeteryGroup: num_Cemetery = value; break;
            case VIPCemeteryGroup: num_VIPCemetery = value; break;
            case ConveyorBeltGroup: num_ConveyorBelt = value; break;
            case StaffGroup: num_Staff = value; break;
            case ReceptionGroup: num_Reception = value; break;
            case AshesGroup: num_Ashes = value; break;
        }
    }

    /// <summary>Where facilities bump a mission counter: the scene's missions manager, or, in a scene without one,
    /// the record (the manager reads it at its next boot).</summary>
    public static void Count(int group, int amount = 1)
    {
        var tasks = Instance;
        if (tasks != null && tasks.IsAlive) { tasks.AddCounter(group, amount); return; }
        var list = Data?.ScheduleList;
        if (list != null && group >= 0 && group < list.Count) list[group] += amount;
    }

    /// <summary>Adds to a counter (facilities call this with 1).</summary>
    public void AddCounter(int group, int amount = 1)
    {
        if (group < 0 || group >= GroupCount || amount <= 0) return;
        SetCounter(group, Counter(group) + amount);
    }

    void SetCounter(int group, int value)
    {
        if (group < 0 || group >= GroupCount) return;
        if (value < Counter(group))
        {
            Log.Warn($"Mission counter {group} cannot go back from {Counter(group)} to {value}; kept.");
            return;
        }
        Store(group, value);
        // Interstitials wait in a first game until the second tombstone has been set.
        if (group == ReceptionGroup && value > 1 && AdvertisingManager.IsInitialized) AdvertisingManager.Instance.isLimit = true;
        // The record first: the successor a finished mission brings reads its progress from it.
        var list = Data?.ScheduleList;
        if (list != null && group < list.Count) list[group] = value;
        TaskCompletionJudgmentLogic(group, value);
        // Interstitials wait until the player has seen a couple of funerals.
        if (group == ReceptionGroup && value > 1 && AdvertisingManager.IsInitialized) AdvertisingManager.Instance.isLimit = true;
    }

    // ---------------------------------------------------------------- boot

    public virtual void Init()
    {
        var data = Data;
        if (data == null) return;
        m_TaskData ??= TaskData.Instance;
        for (int g = 0; g < GroupCount; g++) Store(g, g < data.ScheduleList.Count ? data.ScheduleList[g] : 0);
        InitTaskItem();
        InitTaskButton();
    }

    /// <summary>A new game offers the first mission of every chain but the urns'; a loaded one rebuilds what is
    /// running or waiting for its award.</summary>
    public void InitTaskItem()
    {
        var data = Data;
        if (data == null) return;
        if (data.TaskDataList.Count == 0)
        {
            for (int g = CemeteryGroup; g <= ReceptionGroup; g++)
            {
                var first = Designer?.Copy(g, 0);
                if (first == null) { Log.Warn($"Mission chain {g} has no entry 0; it is not offered."); continue; }
                Offer(first);
            }
            return;
        }
        foreach (var task in data.TaskDataList.ToArray())
        {
            if (task.TaskState != TaskState.UNDONE && task.TaskState != TaskState.RECEIVE) continue;
            if (task.TaskID < 0 || task.TaskID >= GroupCount)
            {
                Log.Warn($"Saved mission '{task.TaskName}' has group {task.TaskID}, which does not exist; not shown.");
                continue;
            }
            if (FindItem(task) != null || (task.TaskState == TaskState.UNDONE && UndoneTaskItemList[task.TaskID] != null))
            {
                Log.Warn($"Saved mission '{task.TaskName}' ({task.MaxValue}) is listed twice; shown once.");
                continue;
            }
            // A counter is never behind the progress it showed; one that moved on while unsaved finishes the mission now.
            bool wasRunning = task.TaskState == TaskState.UNDONE;
            int num = wasRunning ? Math.Max(task.Schedule, Counter(task.TaskID)) : task.MaxValue;
            var item = BuildTaskItem(task, num);
            if (item != null && wasRunning && task.TaskState == TaskState.RECEIVE) BuildChoose(task);
        }
        RefreshBadge();
    }

    MissionLists Designer => m_TaskData?.Lists ?? MissionLists.Default;

    /// <summary>Builds the row of a mission and, when it is already done, passes on to its successor.</summary>
    void Offer(TaskData.Task task)
    {
        var item = BuildTaskItem(task, Counter(task.TaskID));
        if (item != null && task.TaskState == TaskState.RECEIVE) BuildChoose(task);
    }

    /// <summary>Makes the row of <paramref name="task"/> with progress <paramref name="num"/>: running missions take their
    /// group's slot, finished ones wait for their award. A mission that already has a row gets none.</summary>
    public TaskItem BuildTaskItem(TaskData.Task task, int num)
    {
        if (task == null) return null;
        var existing = FindItem(task);
        if (existing != null) return existing;
        var panel = Panel;
        var go = GameFactory.Instance().Create("TaskItem");
        if (panel?.Task_Transform != null) go.transform.SetParent(panel.Task_Transform, false);
        var item = go.GetComponent<TaskItem>() ?? go.AddComponent<TaskItem>();
        task.Schedule = num;
        item.Init(task);
        if (task.TaskState == TaskState.UNDONE) UndoneTaskItemList[task.TaskID] = item;
        else if (!FinishTaskItemList.Contains(item)) FinishTaskItemList.Add(item);
        var list = Data?.TaskDataList;
        if (list != null && !list.Contains(task)) list.Add(task);
        return item;
    }

    /// <summary>The row showing this mission (the same object, or a copy with the same group, name and target).</summary>
    public TaskItem FindItem(TaskData.Task task)
    {
        foreach (var i in UndoneTaskItemList) if (i != null && SameMission(i.M_Task, task)) return i;
        foreach (var i in FinishTaskItemList) if (i != null && SameMission(i.M_Task, task)) return i;
        return null;
    }

    static bool SameMission(TaskData.Task a, TaskData.Task b)
        => a != null && b != null && (ReferenceEquals(a, b) || (a.TaskID == b.TaskID && a.MaxValue == b.MaxValue && a.TaskName == b.TaskName));

    // ---------------------------------------------------------------- progress

    public void TaskCompletionJudgmentLogic(int id, int value)
    {
        if (id < 0 || id >= GroupCount) return;
        var item = UndoneTaskItemList[id];
        if (item == null) return;
        item.SetSchedule(value);
        if (value >= item.M_Task.MaxValue)
        {
            // The slot is freed first, so a finished mission is never judged (and listed) again.
            UndoneTaskItemList[id] = null;
            if (!FinishTaskItemList.Contains(item)) FinishTaskItemList.Add(item);
            BuildChoose(item.M_Task);
            InitTaskButton();
        }
        RefreshBadge();
    }

    /// <summary>Offers the successor of a finished mission; successors already reached are passed over until one is
    /// still to do or the chain ends.</summary>
    public void BuildChoose(TaskData.Task finished)
    {
        var data = Data;
        for (int guard = 0; finished != null && guard < 64; guard++)
        {
            int group = finished.TaskID;
            if (finished.TargetTaskID < 0) return;
            var next = TakeCopy(group, finished.TargetTaskID);
            if (next == null)
            {
                Log.Warn($"Mission '{finished.TaskName}' leads to entry {finished.TargetTaskID} of chain {group}, which does not exist; the chain ends.");
                return;
            }
            var known = FindRecorded(data, next);
            if (known != null)
            {
                // Taken before: go on past it. Still running or waiting: it has its row already.
                if (known.TaskState != TaskState.COMPLETED) return;
                finished = known;
                continue;
            }
            if (UndoneTaskItemList[group] != null) return;
            BuildTaskItem(next, Counter(group));
            if (next.TaskState != TaskState.RECEIVE) return;
            finished = next;
        }
    }

    static TaskData.Task FindRecorded(GameData data, TaskData.Task mission)
    {
        if (data == null) return null;
        foreach (var t in data.TaskDataList) if (SameMission(t, mission)) return t;
        return null;
    }

    // Copies of the missions a chain still holds, made with their texts ahead of play; each is handed out once.
    readonly Dictionary<(int group, int index), TaskData.Task> _readyCopies = new();

    TaskData.Task TakeCopy(int group, int index)
    {
        if (_readyCopies.Remove((group, index), out var ready)) return ready;
        return Designer?.Copy(group, index);
    }

    /// <summary>Most mission copies made ahead of play (the shipped chains hold 35 missions in all).</summary>
    public const int MaxCopiesWarmed = 64;

    /// <summary>Most mission rows made ahead of play.</summary>
    public const int MaxRowsWarmed = 16;

    /// <summary>Makes the progress texts of every running mission and of the missions its chain still holds, from the
    /// counter on, and room in the mission lists for them, so a count or a mission reached in play makes no text.
    /// Returns how many rows are still to come (at most <see cref="MaxRowsWarmed"/>).</summary>
    public int WarmForMissionsToCome()
    {
        var data = Data;
        var lists = Designer?.Lists;
        _readyCopies.Clear(); // copies of another boot's lists are not this one's
        if (data == null || lists == null) return 0;
        int rows = 0;
        for (int g = 0; g < GroupCount; g++)
        {
            var task = UndoneTaskItemList[g]?.M_Task;
            var chain = g < lists.Length ? lists[g] : null;
            int from = Counter(g);
            // The chain rises along its links (checked at load), so this walk ends; the guard is for safety only.
            for (int guard = 0; task != null && chain != null && guard <= MissionLists.MaxMissionsPerList; guard++)
            {
                for (int n = from; n < task.MaxValue; n++)
                {
                    TextFormats.Progress(n, task.MaxValue);
                    TextFormats.MissionCount(task.TaskName, n, task.MaxValue);
                }
                TextFormats.Progress(task.MaxValue, task.MaxValue);
                TextFormats.MissionDone(task.TaskName, task.MaxValue);
                from = Math.Max(from, task.MaxValue);
                int next = task.TargetTaskID;
                task = next >= 0 && next < chain.Count ? chain[next] : null;
                if (task == null) continue;
                rows++;
                if (_readyCopies.Count < MaxCopiesWarmed) _readyCopies[(g, next)] = Designer.Copy(g, next);
            }
        }
        data.TaskDataList.EnsureCapacity(data.TaskDataList.Count + rows);
        FinishTaskItemList.EnsureCapacity(FinishTaskItemList.Count + rows + GroupCount);
        return Math.Min(rows, MaxRowsWarmed);
    }

    public void RefreshBadge()
    {
        var panel = Panel;
        if (panel == null) return;
        int n = FinishTaskItemList.Count;
        panel.hd_Obj?.SetActive(n > 0);
        if (panel.hd_Text != null) panel.hd_Text.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- HUD buttons

    /// <summary>Fills the HUD up to two mission buttons: missions waiting for their award first, then running ones in
    /// <see cref="ButtonOrder"/>.</summary>
    public void InitTaskButton()
    {
        foreach (var item in FinishTaskItemList)
        {
            if (TaskButtonList.Count > 1) break;
            if (item != null && item.m_TaskButton == null) LoadTaskButton(item);
        }
        for (int k = 0; k < 2 && TaskButtonList.Count <= 1; k++)
        {
            TaskItem pick = null;
            foreach (int g in ButtonOrder)
            {
                var item = UndoneTaskItemList[g];
                if (item != null && item.m_TaskButton == null) { pick = item; break; }
            }
            if (pick == null) break;
            LoadTaskButton(pick);
        }
    }

    public void LoadTaskButton(TaskItem item)
    {
        var panel = Panel;
        var go = GameFactory.Instance().Create("TaskButton");
        if (panel?.TaskButton_Transform != null) go.transform.SetParent(panel.TaskButton_Transform, false);
        var button = go.GetComponent<TaskButton>() ?? go.AddComponent<TaskButton>();
        button.Init(item.M_Task);
        item.m_TaskButton = button;
        TaskButtonList.Add(button);
    }

    // ---------------------------------------------------------------- office guide buttons

    /// <summary>Guide buttons for the offered office, boss office and piggy-bank zones, each made once per scene load.</summary>
    public virtual void InitOffice()
    {
        var data = Data;
        var points = PointManager.Instance;
        if (data == null) return;
        if (staff_TaskButton == null && !data.staffOffice.isStaffOffice && data.staffOfficePrice != null)
            staff_TaskButton = GuideButton("unlock staffoffice", () => points?.staffOfficePoint);
        if (boss_TaskButton == null && !data.bossOffice.isBossOffice && data.bossOfficePrice != null)
            boss_TaskButton = GuideButton("unlock bossoffice", () => points?.bossOfficePoint);
        if (cq_TaskButton == null && !data.isPiggyBank && data.PropsPriceDic.ContainsKey(Unlock.PiggyBankKey))
            cq_TaskButton = GuideButton("unlock piggybank", () => points?.PiggyBankUIPos);
    }

    TaskButton GuideButton(string text, Func<Transform> spot)
    {
        var panel = Panel;
        var go = GameFactory.Instance().Create("TaskButton");
        var t = go.transform;
        if (panel?.TaskButton_Transform != null) t.SetParent(panel.TaskButton_Transform, false);
        t.SetAsFirstSibling();
        TaskTemplates.ResetPose(t);
        var button = go.GetComponent<TaskButton>() ?? go.AddComponent<TaskButton>();
        button.InitGuide(text, GuideYellow, () => LookAt(spot()));
        if (GuideHidesOfficeButtons) go.SetActive(false);
        return button;
    }

    /// <summary>While the first game's guide draws its lines on map ONE, the office guide buttons wait hidden: four
    /// buttons down the top right covered the night zone the lines lead to. <see cref="ShowOfficeGuideButtons"/>
    /// brings them back when the guide ends.</summary>
    static bool GuideHidesOfficeButtons =>
        GameManager.Instance is { } gm && gm.sceneType == SceneType.ONE && gm.M_GameData?.oneGame == true
        && gm.m_Tutorial is { Current: not TutorialGuide.Step.Done };

    public void ShowOfficeGuideButtons()
    {
        staff_TaskButton?.gameObject.SetActive(true);
        boss_TaskButton?.gameObject.SetActive(true);
        cq_TaskButton?.gameObject.SetActive(true);
    }

    /// <summary>The camera shows <paramref name="spot"/> for a moment while the player waits, then follows the player again.</summary>
    public static void LookAt(Transform spot)
    {
        AudioRequests.PlayOnce("Button");
        var player = CharacterManager.Instance?.Player;
        if (player == null || spot == null) return;
        var cam = player.m_CameraWork;
        player.isMove = false;
        player.OnMoveEnd();
        if (cam != null) cam.rarget = spot;
        var life = player.gameObject.Handle;
        Tools.SetTiming(GuideLookSeconds, () =>
        {
            if (!life.IsValid) return;
            if (cam != null) cam.rarget = player.transform;
            player.isMove = true;
        });
    }

    /// <summary>Offers the first mission of a chain that has never been offered: the urns' chain waits for an
    /// incinerator, since there is nothing to hand over before one stands.</summary>
    public void StartChain(int group)
    {
        var data = Data;
        if (data == null || group < 0 || group >= GroupCount) return;
        foreach (var t in data.TaskDataList) if (t != null && t.TaskID == group) return;
        var first = Designer?.Copy(group, 0);
        if (first == null) { Log.Warn($"Mission chain {group} has no entry 0; it is not offered."); return; }
        Offer(first);
        InitTaskButton();
    }

    /// <summary>The guide button of a bought zone goes (the zone calls this on completion).</summary>
    public void ResetGuide(EventType kind, int otherId = 0)
    {
        switch (kind)
        {
            case EventType.STAFFOFFICE: staff_TaskButton?.MyReset(); staff_TaskButton = null; break;
            case EventType.BOSSOFFICE: boss_TaskButton?.MyReset(); boss_TaskButton = null; break;
            case EventType.PIGGYBANK: cq_TaskButton?.MyReset(); cq_TaskButton = null; break;
            case EventType.INCINERATOR when otherId == 0: gh_TaskButton?.MyReset(); gh_TaskButton = null; break;
        }
    }
}
