using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

// Corpses: from a parked hearse into an unloader's hands, and the unloader on its way to a belt.
public partial class GameManager
{
    /// <summary>A corpse flies from <paramref name="startPos"/> into the hands of unloader <paramref name="id"/>,
    /// which then sets off along a carry path of lane <paramref name="type"/>.</summary>
    public Corpse CreateCorpse(int id, Vector3 startPos, int type)
    {
        var go = GameFactory.Instance().CreateCharacter(Corpse.AssetName);
        var corpse = go.GetComponent<Corpse>() ?? go.AddComponent<Corpse>();
        corpse.FlyToTheTarget(startPos, id);
        Character holder = null;
        CharacterManager.Instance?.CharacterDictionary.TryGetValue(id, out holder);
        if (holder is AICharacter unloader) unloader.ChoosePathAndMove(type, corpse);
        else Log.Warn($"CreateCorpse: character {id} is not an unloader; nobody carries the corpse away.");
        return corpse;
    }
}
