using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>An incinerator's urn pile: every cremation adds an urn; an urn carrier standing in it takes as many as
/// it has free hands. It holds 24; while full the incinerator waits.</summary>
public class CineraryCasketManager : PropsBase
{
    public const int Capacity = 24;
    /// <summary>Layout: rows of 4 along −x, 3 rows along +z, layers of 12 stacked 0.7 apart.</summary>
    public const float RowGap = 0.6f, LayerGap = 0.7f;
    public const float HandOverTime = 0.1f;

    public bool isMax;
    public Incinerator m_Incinerator;
    public GameObject max_Obj;
    public readonly Stack<CineraryCasket> CineraryCasketStack = new(Capacity);

    public void Init(Incinerator incinerator)
    {
        m_Incinerator = incinerator;
        max_Obj = transform.Find(Content.Anchors.Incinerator.Max)?.gameObject;
        isMax = false;
        max_Obj?.SetActive(false);
    }

    /// <summary>Where urn k (from 0) stands, in the pile's own axes (a turned incinerator turns its shelf too).</summary>
    public static Vector3 SlotOffset(int k) => new(-RowGap * (k % 4), LayerGap * (k / 12), RowGap * ((k / 4) % 3));

    public void AddCineraryCasket()
    {
        var go = GameFactory.Instance().Create("CineraryCasket");
        var urn = go.GetComponent<CineraryCasket>() ?? go.AddComponent<CineraryCasket>();
        var tf = go.transform;
        tf.SetParent(transform, false);
        tf.localRotation = Quaternion.Identity;
        tf.localScale = Vector3.One;
        tf.localPosition = SlotOffset(CineraryCasketStack.Count);
        CineraryCasketStack.Push(urn);
        if (CineraryCasketStack.Count > Capacity - 1)
        {
            isMax = true;
            max_Obj?.SetActive(true);
        }
    }

    protected override void OnStay(Collider other)
    {
        var c = other?.gameObject?.GetComponentInParent<Character>();
        if (c == null || c.type == Character.StaffType || c.type == Character.PlayerType) return;
        if ((c.m_CharacterData?.loadNum ?? 0) <= 0 || CineraryCasketStack.Count == 0) return;
        if (c.type != Character.UrnCarrierType || c is not CineraryCasketCharacter carrier) return;
        carrier.StopMove();
        GetCineraryCasket(carrier);
    }

    /// <summary>Hands the carrier the smaller of its free hands and the urns here, top first, 0.1 s each.</summary>
    public void GetCineraryCasket(CineraryCasketCharacter carrier)
    {
        if (carrier == null) return;
        int n = Math.Min(carrier.m_CharacterData?.loadNum ?? 0, CineraryCasketStack.Count);
        for (int i = 0; i < n; i++)
        {
            var urn = CineraryCasketStack.Pop();
            urn.transform.rotation = Quaternion.Identity;
            carrier.AddCineraryCasket(urn, HandOverTime);
        }
        if (CineraryCasketStack.Count <= Capacity - 1)
        {
            isMax = false;
            max_Obj?.SetActive(false);
        }
    }
}
