using Restfield.Engine;

namespace Restfield.Game;

// Incinerators, their urn counters and the one urn money pile.
public partial class GameManager
{
    /// <summary>Incinerator ids are 0 and 1: one urn counter, carrier post and buyer route each.</summary>
    public const int IncineratorCount = 2;

    /// <summary>Builds every incinerator the record marks built, in id order.</summary>
    public void InitIncinerator()
    {
        var list = m_GameData.IncineratorList;
        for (int id = 0; id < list.Count; id++)
        {
            if (list[id] == null || !list[id].isUnlock) continue;
            if (id >= IncineratorCount) { Log.Warn($"The record marks incinerator {id} built; the map has room for {IncineratorCount}. Ignored."); continue; }
            CreateIncinerator(id);
        }
    }

    /// <summary>The incinerator <paramref name="id"/> with its urn carrier and buyers; the urn money pile with the
    /// first incinerator. Only ids 0 and 1, each once.</summary>
    public void CreateIncinerator(int id)
    {
        var points = PointManager.Instance;
        if (id < 0 || id >= IncineratorCount) { Log.Warn($"CreateIncinerator: there is no incinerator {id}."); return; }
        if (FindIncinerator(id) != null) { Log.Warn($"Incinerator {id} stands already."); return; }
        var at = points != null && id < points.m_IncineratorPoint.Length ? points.m_IncineratorPoint[id] : null;
        if (at == null) { Log.Warn($"The map has no place for incinerator {id}; it is not built."); return; }

        var characters = CharacterManager.Instance;
        characters?.CreateCineraryCasketCharacter(id);
        if (id == 0) characters?.PlayCreateCineraryCasketAI();
        else characters?.NewPlayCreateCineraryCasketAI();
        // The pile belongs to the first incinerator; a record that built only incinerator 1 still needs somewhere to pay.
        if (cineraryCasketMoney == null) CreateUrnMoneyPile(points);

        var go = GameFactory.Instance().CreateCharacter("Incinerator");
        go.transform.SetParent(at, false);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        var incinerator = go.GetComponent<Incinerator>() ?? go.AddComponent<Incinerator>();
        incinerator.Init(id);
        // Kept in id order: carriers fetch from the first pile with urns.
        int slot = 0;
        while (slot < IncineratorList.Count && IncineratorList[slot].id < id) slot++;
        IncineratorList.Insert(slot, incinerator);
        TaskManager.Instance?.StartChain(TaskManager.AshesGroup);
    }

    public Incinerator FindIncinerator(int id)
    {
        for (int i = 0; i < IncineratorList.Count; i++)
            if (IncineratorList[i] != null && IncineratorList[i].id == id) return IncineratorList[i];
        return null;
    }

    void CreateUrnMoneyPile(PointManager points)
    {
        if (!m_GameData.MoneyDic.ContainsKey(CineraryCasketMoney.Key)) m_GameData.MoneyDic[CineraryCasketMoney.Key] = 0;
        var at = points?.IncineratorMoneyPos;
        var go = GameFactory.Instance().CreateCharacter("CineraryCasketMoney");
        if (at != null) go.transform.SetPositionAndRotation(at.position, at.rotation);
        else Log.Warn("The map has no IncineratorMoneyPos; the urn money pile lies at the origin.");
        cineraryCasketMoney = go.GetComponent<CineraryCasketMoney>() ?? go.AddComponent<CineraryCasketMoney>();
        cineraryCasketMoney.Init();
    }

    /// <summary>Developer shortcut: incinerator 0 built if it is not (on a second press incinerator 1 as well), a
    /// dozen coffins on its intake, and the player set down beside the urn counter.</summary>
    public void DevStockIncinerator(PlayerCharacter player)
    {
        var data = m_GameData;
        if (data == null) return;
        int id = FindIncinerator(0) == null ? 0 : 1;
        if (FindIncinerator(id) == null)
        {
            while (data.IncineratorList.Count <= id) data.IncineratorList.Add(new GameData.Incinerator());
            data.IncineratorList[id].isUnlock = true;
            CreateIncinerator(id);
        }
        var inc = FindIncinerator(id);
        if (inc?.m_CoffinManager == null) return;
        var stack = new Stack<ICoffin>();
        for (int i = 0; i < 12 && inc.m_CoffinManager.CoffinStack.Count < IncineratorCoffinManager.Capacity; i++)
        {
            var coffin = GameFactory.Instance().CreateCharacter("Coffin").GetComponent<Coffin>();
            if (coffin == null) break;
            coffin.transform.position = inc.m_CoffinManager.transform.position + new System.Numerics.Vector3(0f, 3f, 0f);
            stack.Push(coffin);
            inc.m_CoffinManager.AddCoffin(stack, null, true);
        }
        // Between the furnace and the head of the queue, where the camera sees both.
        var post = PointManager.Instance?.IncineratorAIPoint;
        var route = PointManager.Instance?.m_CineraryCasketAIPoint;
        if (player != null && post != null && route != null && route.Length > 1)
            player.transform.position = (post.position + route[1].position) * 0.5f + (inc.transform.position - post.position) * 0.35f;
    }
}
