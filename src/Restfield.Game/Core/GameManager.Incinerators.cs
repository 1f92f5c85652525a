using Restfield.Engine;

namespace Restfield.Game;

// Incinerators, their urn counters and the one urn money pile.
public partial class GameManager
{
    /// <summary>Incinerator ids are 0 and 1: one urn counter, carrier post and buyer route each.</summary>
    public const int IncineratorCount = 2;

    public void InitIncinerator() => World.BuildIncinerators();
    public void CreateIncinerator(int id) => World.BuildIncinerator(id);

    public Incinerator FindIncinerator(int id)
    {
        for (int i = 0; i < IncineratorList.Count; i++)
            if (IncineratorList[i] != null && IncineratorList[i].id == id) return IncineratorList[i];
        return null;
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
