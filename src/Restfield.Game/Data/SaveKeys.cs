namespace Restfield.Game;

/// <summary>Keys of the key-value store. Map TWO's keys are map ONE's with the prefix "New";
/// "LastSignInDate" is shared by both maps.</summary>
public static class SaveKeys
{
    public const string LastSignInDate = "LastSignInDate";

    public static string Data(SceneType map) => map == SceneType.TWO ? "Newdata" : "data";
    public static string Time(SceneType map) => map == SceneType.TWO ? "NewTime" : "Time";
    public static string GameTime(SceneType map) => map == SceneType.TWO ? "NewGameTime" : "GameTime";
    public static string TaskName(SceneType map) => map == SceneType.TWO ? "NewTaskName" : "TaskName";
}
