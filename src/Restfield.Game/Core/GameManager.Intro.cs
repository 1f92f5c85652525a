using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

// The opening of a first game: tutorial money, the first slow hearse and the camera that shows it.
public partial class GameManager
{
    /// <summary>The camera gives up on the first hearse after this long even if its corpse never reached belt 0.</summary>
    public const float IntroCameraTime = 12f;

    /// <summary>Runs once the screen has opened on a first game.</summary>
    void PlayIntro()
    {
        if (!m_GameData.oneGame) return;
        NewbieGuide();
        if (sceneType == SceneType.ONE) NewCreateHearse();
    }

    /// <summary>The opening: a guide line to the first target (map one) and a stack of 20 self-collecting pickups.</summary>
    public void NewbieGuide()
    {
        var points = PointManager.Instance;
        if (points == null) return;
        if (sceneType == SceneType.ONE && points.m_LinePos.Length > 0)
        {
            CreateLineEffet(points.m_BirthPoint.position, points.m_LinePos[0].position);
            AdvertisingManager.Report("start_tutorial", ("", ""));
        }
        var anchor = points.NewbieMoneypos;
        if (anchor == null) return;
        for (int i = 0; i < 20; i++)
        {
            var go = GameFactory.Instance().CreateCharacter("Money");
            var money = go.GetComponent<Money>() ?? go.AddComponent<Money>();
            money.grave = null;
            money.isFlying = false;
            money.CollectsItself = true;
            var tf = go.transform;
            tf.SetParent(anchor, false);
            tf.localRotation = Quaternion.Identity;
            tf.localScale = Vector3.One;
            tf.localPosition = new Vector3((i / 5) % 2 * -0.43f, (i % 5) * 0.15f, (i / 10) * 0.69f);
            tf.SetParent(transform, true);
        }
    }

    /// <summary>The tutorial's first hearse: slow, one unloader, one corpse; the camera follows it and the player waits.</summary>
    public void NewCreateHearse()
    {
        var path = PathManager.Instance?.carPath1;
        var hearse = SpawnHearse(path);
        hearse.Init(new HearseData { speed = 4, loadNum = 1, cargoNum = 1 }, index, 0);
        HearsesList.Add(hearse);
        if (m_GameData.oneGame && sceneType == SceneType.ONE && index == 0)
        {
            var player = CharacterManager.Instance?.Player;
            if (player != null)
            {
                player.isMove = false;
                player.OnMoveEnd();
                var birth = PointManager.Instance?.m_BirthPoint;
                if (birth != null) player.transform.position = birth.position;
                if (player.m_CameraWork != null) player.m_CameraWork.rarget = hearse.transform;
                StartCoroutine("IntroCamera", IntroCamera(player));
            }
        }
        index++;
    }

    /// <summary>Gives the camera and the stick back when the first corpse is on belt 0, or after a while.</summary>
    System.Collections.IEnumerator IntroCamera(PlayerCharacter player)
    {
        float waited = 0f;
        while (waited < IntroCameraTime)
        {
            if (ConveyorBeltsList.Count > 0 && ConveyorBeltsList[0].corpsesTaken > 0) break;
            waited += Time.deltaTime;
            yield return null;
        }
        if (player == null || !player.IsAlive) yield break;
        if (player.m_CameraWork != null) player.m_CameraWork.rarget = player.transform;
        player.isMove = true;
    }
}
