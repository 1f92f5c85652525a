using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>
/// Plays particle effects by asset name. A one-shot effect is out of the pool for exactly its emission duration
/// (the particle system's <c>duration</c>, not the life of its last particles, which are cut off) and then goes
/// back; effects of one name overlap by taking further copies. A looping effect stays until its owner hands it back.
/// </summary>
public sealed class EffectManager
{
    static EffectManager instance;
    static EffectManager() { Runtime.Resetting += () => instance = null; }
    public static EffectManager Instance => instance ??= new EffectManager();

    public GameObject OnPlay(string name, Vector3 pos, Quaternion quaternion, Vector3 scale)
    {
        var obj = GetParticleSystem(name);
        if (obj == null) return null;
        obj.transform.SetParent(null, false);
        obj.transform.SetPositionAndRotation(pos, quaternion);
        obj.transform.localScale = scale;
        return Run(obj);
    }

    public GameObject OnPlay(string name, Transform transform, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var obj = GetParticleSystem(name);
        if (obj == null) return null;
        obj.transform.SetParent(transform, false);
        obj.transform.localPosition = position;
        obj.transform.localRotation = rotation;
        obj.transform.localScale = scale;
        return Run(obj);
    }

    public GameObject OnPlayContinue(string name, Transform transform)
    {
        var obj = GetParticleSystem(name);
        if (obj == null) return null;
        obj.transform.SetParent(transform, false);
        obj.transform.localPosition = Vector3.Zero;
        obj.transform.localRotation = Quaternion.Identity;
        obj.transform.localScale = Vector3.One;
        return Loop(obj);
    }

    public GameObject OnPlayContinue(string name)
    {
        var obj = GetParticleSystem(name);
        if (obj == null) return null;
        obj.transform.SetParent(null, false);
        obj.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.transform.localScale = Vector3.One;
        return Loop(obj);
    }

    /// <summary>The effect object from the pool, active; null (logged) when there is no such effect.</summary>
    public GameObject GetParticleSystem(string name)
    {
        var factory = GameFactory.Instance();
        if (!factory.IsKnownAsset(name) || !factory.AssetsDictionary.TryGetValue(name, out var template)
            || !template.Path.StartsWith("Effects/", StringComparison.Ordinal))
        {
            MyDebug.Log("未能得到特效obj：" + name);
            Log.Warn("effect '" + name + "' does not exist; nothing plays.");
            return null;
        }
        return AssetsPool.Instance().Find(name, template);
    }

    /// <summary>Gives an effect object back to the pool under its own name.</summary>
    public void InitParticleSystem(GameObject obj)
    {
        if (obj == null || obj.IsDestroyed || !obj.activeSelf) return;
        // Back under the pool's holder: a parent recycled later must not take the effect with it.
        obj.transform.SetParent(null, true);
        AssetsPool.Instance().Recovery(obj);
    }

    GameObject Run(GameObject obj)
    {
        obj.SetActive(true);
        var ps = obj.GetComponent<ParticleSystem>();
        float duration = ps != null ? ps.duration : 0f;
        if (ps != null) { ps.loop = false; ps.Play(); }
        // The timer is for this life only: an object handed back early and reused keeps its new life.
        Tools.SetTiming(duration, obj, s_played);
        return obj;
    }

    static readonly Action<GameObject> s_played = Played;
    static void Played(GameObject obj)
    {
        obj.GetComponent<ParticleSystem>()?.Stop();
        Instance.InitParticleSystem(obj);
    }

    GameObject Loop(GameObject obj)
    {
        obj.SetActive(true);
        var ps = obj.GetComponent<ParticleSystem>();
        if (ps != null) { ps.loop = true; ps.Play(); }
        return obj;
    }
}
