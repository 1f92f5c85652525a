namespace Restfield.Game;

/// <summary>Where a map scene is in its life: loading assets, building the world, playing by day, playing by night.</summary>
public enum GameState { LOADING = 0, ININIT = 1, INGAME = 2, NIGHT = 3 }

/// <summary>The two maps; the saved record of each lives under its own key.</summary>
public enum SceneType { ONE = 0, TWO = 1 }
