namespace Restfield.Game;

/// <summary>One upgrade level of the player or the staff.</summary>
public class CharacterData
{
    public float moveSpeed;
    public int loadNum;
    public float goldBonus;
    /// <summary>Prices of reaching this level, one per upgrade button.</summary>
    public int[] price = new int[3];

    public CharacterData() { }
    public CharacterData(float moveSpeed, int loadNum, float goldBonus, int price0, int price1, int price2)
    {
        this.moveSpeed = moveSpeed; this.loadNum = loadNum; this.goldBonus = goldBonus;
        price = new[] { price0, price1, price2 };
    }

    /// <summary>A copy a character may change (its free carry slots count down).</summary>
    public CharacterData Clone() => new(moveSpeed, loadNum, goldBonus, price[0], price[1], price[2]);

    /// <summary>In the staff table the <see cref="goldBonus"/> column holds how many staff members a level hires.</summary>
    public int StaffCount => (int)goldBonus;
}

public class ConveyorBeltData
{
    /// <summary>Seconds a corpse rides the belt.</summary>
    public float movingTime;
    public int price;
}

/// <summary>Build price of one cemetery (not the save record <see cref="GameData.CemeteryData"/>).</summary>
public class CemeteryData
{
    /// <summary>Sentinel price: the zone is opened by a rewarded ad.</summary>
    public const int AdPrice = -1;
    public int price;
}

/// <summary>One capacity level of a cemetery type.</summary>
public class CemeteryConfig
{
    public int grade;
    public int capacity;
    /// <summary>Money to reach the next level; 0 on the top level.</summary>
    public int cost;
}

public class HearseData
{
    public int id;
    public float distance = 1.5f;
    public float speed;
    public int loadNum;
    public int cargoNum;
    public int[] price;

    /// <summary>Every field as a new record with these values has it.</summary>
    public void Fill(float speed, int loadNum, int cargoNum)
    {
        id = 0; distance = 1.5f; price = null;
        this.speed = speed; this.loadNum = loadNum; this.cargoNum = cargoNum;
    }
}

/// <summary>Build-zone groups of the missions.</summary>
public enum Area { CEMETERY = 0, CONVEYORBELT = 1, STAFFOFFICE = 2, BOSSOFFICE = 3, INCINERATOR = 4 }

/// <summary>The tables built in code. Read-only after boot; the save record holds the levels that index them.</summary>
public class DataManager
{
    public const int OrdinaryCemetery = 0;
    public const int VipCemetery = 1;

    public List<CharacterData> PlayerCharacterDataList;
    public List<CharacterData> AICharacterDataList;
    public List<ConveyorBeltData> ConveyorBeltDataList;
    public List<CemeteryData> CemeteryDataList;
    public Dictionary<int, List<CemeteryConfig>> CemeteryConfigDictionary;
    public Dictionary<Area, TaskBase> TaskDictionary = new();

    public DataManager()
    {
        PlayerCharacterDataList = new List<CharacterData>
        {
            new(3.8f, 3, 1.0f, 0, 0, 0),
            new(4.3f, 4, 1.2f, 850, 1000, 1150),
            new(4.8f, 5, 1.5f, 3350, 3000, 2650),
            new(5.3f, 6, 1.8f, 6650, 5900, 5350),
            new(5.8f, 8, 2.0f, 8900, 9950, 13100),
            new(6.3f, 10, 2.5f, 15800, 14450, 20150),
        };
        AICharacterDataList = new List<CharacterData>
        {
            new(2.0f, 1, 1f, 0, 0, 0),
            new(2.5f, 2, 2f, 500, 400, 300),
            new(3.0f, 3, 3f, 1800, 700, 600),
            new(3.5f, 4, 4f, 4250, 1550, 1300),
            new(4.0f, 5, 5f, 8150, 18500, 3700),
            new(4.5f, 6, 6f, 17150, 21800, 4800),
        };
        ConveyorBeltDataList = new List<ConveyorBeltData>();
        foreach (int p in new[] { 0, 1300, 8000, 40000 })
            ConveyorBeltDataList.Add(new ConveyorBeltData { movingTime = 1.5f, price = p });
        CemeteryDataList = new List<CemeteryData>();
        foreach (int p in new[] { 100, 300, 1600, 3000, -1, 800, 6000, 20000, -1, 10000, 15000, 30000, 50000, -1 })
            CemeteryDataList.Add(new CemeteryData { price = p });
        CemeteryConfigDictionary = new Dictionary<int, List<CemeteryConfig>>
        {
            [OrdinaryCemetery] = Levels((5, 2000), (6, 7400), (7, 11000), (8, 23450), (9, 25100), (10, 0)),
            [VipCemetery] = Levels((3, 2300), (4, 12050), (5, 0)),
        };
    }

    static List<CemeteryConfig> Levels(params (int capacity, int cost)[] levels)
    {
        var list = new List<CemeteryConfig>(levels.Length);
        for (int i = 0; i < levels.Length; i++)
            list.Add(new CemeteryConfig { grade = i, capacity = levels[i].capacity, cost = levels[i].cost });
        return list;
    }

    /// <summary>Builds the gating groups of <see cref="TaskDictionary"/>, each filled by its <c>InitTask</c>.</summary>
    public virtual void Init()
    {
        TaskDictionary.Clear();
        Add(Area.CEMETERY, new GraveyardTask());
        Add(Area.CONVEYORBELT, new ConveyorBeltTask());
        Add(Area.STAFFOFFICE, new StaffOfficeTask());
        Add(Area.BOSSOFFICE, new BossOfficeTask());
        Add(Area.INCINERATOR, new IncineratorTask());
    }

    void Add(Area area, TaskBase group)
    {
        group.taskId = (int)area;
        group.InitTask();
        TaskDictionary[area] = group;
    }

    /// <summary>May the zone of <paramref name="area"/> and <paramref name="id"/> be offered? False for an area without a group.</summary>
    public bool ChooseTask(Area area, int id) => TaskDictionary.TryGetValue(area, out var g) && g.ChooseTask(id);

    /// <summary>Cemetery ids 5 to 8 are VIP cemeteries (type 1); all others are ordinary (type 0).</summary>
    public static int CemeteryType(int cemeteryId) => cemeteryId >= 5 && cemeteryId <= 8 ? VipCemetery : OrdinaryCemetery;

    /// <summary>The capacity levels of the type of <paramref name="cemeteryId"/>.</summary>
    public List<CemeteryConfig> CemeteryConfigs(int cemeteryId) => CemeteryConfigDictionary[CemeteryType(cemeteryId)];
}
