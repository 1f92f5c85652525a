using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;
using B = Restfield.Game.Content.Anchors.Belt;

namespace Restfield.Game;

/// <summary>A conveyor belt: corpses ride it and come off as coffins on its pickup station.</summary>
public partial class ConveyorBelt : PropsBase
{
    /// <summary>Ride time when the belt table has no row for this id.</summary>
    public const float DefaultMovingTime = 1.5f;

    /// <summary>How a corpse gets from the unloader onto the belt and along it: fly to <c>endPos</c>, ride to
    /// <c>newEndPos</c> in <c>movingTime</c>, then <c>action</c>; the corpse leaves the game on its own.</summary>
    public delegate void CorpseRide(Vector3 endPos, Vector3 newEndPos, float movingTime, Action action);

    public int id;
    public CoffinController coffinController;
    public Transform m_CoffinPos, m_CoffinPos1, m_CorpsePos, m_EndPos, m_SingularPoint;
    public float movingTime = DefaultMovingTime;

    Action _createCoffin;

    public virtual void Init(int beltId)
    {
        StepByDay(FacilitySteps.Kind.Belt);
        id = beltId;
        m_CoffinPos = transform.Find(B.CoffinPosPath);
        m_CoffinPos1 = transform.Find(B.CoffinPos1Path);
        m_CorpsePos = transform.Find(B.CorpsePos);
        m_EndPos = transform.Find(B.EndPos);
        m_SingularPoint = transform.Find(B.SingularPoint);
        if (coffinController == null)
        {
            var station = transform.Find(B.CoffinController);
            if (station != null)
                coffinController = station.gameObject.GetComponent<CoffinController>() ?? station.gameObject.AddComponent<CoffinController>();
        }
        if (coffinController != null)
        {
            coffinController.id = beltId;
            coffinController.conveyorBelt = this;
            coffinController.max_Obj ??= transform.Find(B.MaxPath)?.gameObject;
        }
        var gm = GameManager.Instance;
        var table = gm?.DataManager?.ConveyorBeltDataList;
        movingTime = table != null && beltId >= 0 && beltId < table.Count ? table[beltId].movingTime : DefaultMovingTime;
        _createCoffin ??= CreateCoffin;
        AddEvent();
        // The tutorial needs a coffin to pick up before the first hearse arrives.
        if (beltId == 0 && gm?.M_GameData != null && gm.M_GameData.oneGame && gm.sceneType == SceneType.ONE)
            CreateCoffin();
    }

    public override void MyUpdate() => coffinController?.MyUpdate();

    /// <summary>An unloader carrying a corpse drops it here and walks on at once.</summary>
    protected override void OnEnter(Collider other)
    {
        var c = other?.gameObject?.GetComponentInParent<Character>();
        if (c == null || c.type != Character.VisitorType || c.m_CharacterData == null || c.m_CharacterData.loadNum > 0) return;
        // Mourners are visitors with no free hand too; only an unloader pushes a corpse.
        if (c is not AICharacter unloader || unloader.m_corpse == null || !unloader.m_corpse.IsAlive) return;
        // A belt without its drop points would swallow the hand-over and leave the corpse on the unloader.
        if (m_CorpsePos == null || m_SingularPoint == null) return;
        unloader.ConveyorBeltUnloading();
        ProcessCorpsePos(unloader);
        unloader.UnloadingCompleted();
    }

    /// <summary>How many corpses unloaders have put on this belt (the tutorial watches the first one).</summary>
    public int corpsesTaken;

    /// <summary>Takes the corpse off an unloader and sends it along the belt.</summary>
    public void ProcessCorpsePos(AICharacter character)
    {
        var corpse = character?.m_corpse;
        if (corpse == null) return;
        corpsesTaken++;
        DropCorpse(corpse.gameObject, corpse.Ride);
    }

    /// <summary>Puts <paramref name="corpse"/> on the belt. <paramref name="ride"/> is the corpse's own flight; without
    /// one the belt flies and rides it itself and hands it back to the pool at the end.</summary>
    public void DropCorpse(GameObject corpse, CorpseRide ride)
    {
        if (corpse == null || m_CorpsePos == null || m_SingularPoint == null) return;
        corpse.transform.SetParent(m_CorpsePos, true);
        if (ride != null) ride(m_CorpsePos.position, m_SingularPoint.position, movingTime, _createCoffin ??= CreateCoffin);
        else RideCorpse(corpse, m_CorpsePos.position, m_SingularPoint.position, movingTime, _createCoffin ??= CreateCoffin);
    }

    static void RideCorpse(GameObject corpse, Vector3 endPos, Vector3 newEndPos, float time, Action action)
    {
        var tf = corpse.transform;
        MyPath.FlyArc(tf.position, endPos, tf, MyPath.FlightTime, () =>
        {
            tf.localPosition = Vector3.Zero;
            tf.localRotation = Quaternion.Identity;
            Tweens.Move(tf, newEndPos, time).SetEase(Ease.Linear).OnComplete(() =>
            {
                action?.Invoke();
                corpse.ReturnToPool();
            });
        });
    }

    /// <summary>Asks the station for a coffin at the transformation point.</summary>
    public void CreateCoffin()
    {
        if (coffinController == null) return;
        coffinController.CreateCoffin(m_SingularPoint, m_EndPos, m_CoffinPos, movingTime);
    }

    /// <summary>Developer shortcut: a corpse from the pool dropped from above the belt's drop point.</summary>
    public void DevDropCorpse()
    {
        if (m_CorpsePos == null) return;
        var go = GameFactory.Instance().Create(Corpse.AssetName);
        go.transform.SetParent(transform, true);
        go.transform.position = m_CorpsePos.position + new Vector3(0f, 1.5f, 0f);
        var corpse = go.GetComponent<Corpse>();
        DropCorpse(go, corpse?.Ride);
    }

    public override void MyReset()
    {
        RemoveEvent();
        gameObject.ReturnToPool();
    }
}
