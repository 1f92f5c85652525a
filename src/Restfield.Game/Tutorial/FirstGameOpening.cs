using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>The opening of a first game, once the screen has opened: the guide line and the tutorial money, and on map
/// ONE the first slow hearse with the camera following it while the player waits.</summary>
public sealed class FirstGameOpening
{
    /// <summary>The camera gives up on the first hearse after this long even if its corpse never reached belt 0.</summary>
    public const float IntroCameraTime = 12f;

    readonly GameManager _gm;
    public FirstGameOpening(GameManager gm) { _gm = gm; }

    public void Play()
    {
        if (!_gm.M_GameData.oneGame) return;
        NewbieGuide();
        if (_gm.sceneType == SceneType.ONE) NewCreateHearse();
    }

    /// <summary>A guide line to the first target (map one) and a stack of 20 self-collecting pickups.</summary>
    public void NewbieGuide()
    {
        var points = PointManager.Instance;
        if (points == null) return;
        if (_gm.sceneType == SceneType.ONE && points.m_LinePos.Length > 0)
        {
            _gm.World.GuideLine(points.m_BirthPoint.position, points.m_LinePos[0].position);
            AdvertisingManager.Report("start_tutorial", ("", ""));
        }
        var anchor = points.NewbieMoneypos;
        if (anchor == null) return;
        for (int i = 0; i < 20; i++)
        {
            var go = GameFactory.Instance().Create("Money");
            var money = go.GetComponent<Money>() ?? go.AddComponent<Money>();
            money.grave = null;
            money.isFlying = false;
            money.CollectsItself = true;
            var tf = go.transform;
            tf.SetParent(anchor, false);
            tf.localRotation = Quaternion.Identity;
            tf.localScale = Vector3.One;
            tf.localPosition = new Vector3((i / 5) % 2 * -0.43f, (i % 5) * 0.15f, (i / 10) * 0.69f);
            tf.SetParent(_gm.transform, true);
        }
    }

    /// <summary>The tutorial's first hearse: slow, one unloader, one corpse; the camera follows it and the player waits.</summary>
    public void NewCreateHearse()
    {
        var hearse = _gm.World.SpawnHearse(PathManager.Instance?.carPath1);
        hearse.Init(new HearseData { speed = 4, loadNum = 1, cargoNum = 1 }, _gm.index, 0);
        _gm.HearsesList.Add(hearse);
        if (_gm.M_GameData.oneGame && _gm.sceneType == SceneType.ONE && _gm.index == 0)
        {
            var player = CharacterManager.Instance?.Player;
            if (player != null)
            {
                player.isMove = false;
                player.OnMoveEnd();
                var birth = PointManager.Instance?.m_BirthPoint;
                if (birth != null) player.transform.position = birth.position;
                if (player.m_CameraWork != null) player.m_CameraWork.rarget = hearse.transform;
                _gm.StartCoroutine("IntroCamera", IntroCamera(player));
            }
        }
        _gm.index++;
    }

    /// <summary>Gives the camera and the stick back when the first corpse is on belt 0, or after a while.</summary>
    System.Collections.IEnumerator IntroCamera(PlayerCharacter player)
    {
        float waited = 0f;
        var belts = _gm.ConveyorBeltsList;
        while (waited < IntroCameraTime)
        {
            if (belts.Count > 0 && belts[0].corpsesTaken > 0) break;
            waited += Time.deltaTime;
            yield return null;
        }
        if (player == null || !player.IsAlive) yield break;
        if (player.m_CameraWork != null) player.m_CameraWork.rarget = player.transform;
        player.isMove = true;
    }
}
