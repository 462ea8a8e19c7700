/*
 * Names the states and kinds that game code switches on, with no logic of its own; an unset field
 * of any of these types holds the member numbered 0.
 */
namespace Timberstead.Game.Core;

// The numbers are stored and compared as integers (saved progress, animator parameters): never renumber.

public enum ResourceType
{
    Gold = 0,
    Stone = 1,
    Wood = 2,
}

public enum StructureType
{
    WorkerHouse = 0,
    Store = 1,
    Stable = 2,
    Statue = 3,
    Workshop = 4,
    GoldMine = 5,
    Docks = 6,
}

/// <summary>
/// GamePlayManager moves from MainMenu to InGame in StartGame, to WinStage in RunWinStage, which
/// returns at once unless the state is InGame, and back to MainMenu in EndSessionPaying.
/// </summary>
public enum SceneState
{
    MainMenu = 0,
    InGame = 1,
    DeadStage = 2,
    WinStage = 3,
}

/// <summary>
/// Numbered apart from SceneState, so never cast between them: InGame is 2 here but 1 there, where
/// 2 is DeadStage.
/// </summary>
public enum UIState
{
    Preload = 0,
    MainMenu = 1,
    InGame = 2,
    FailLevel = 3,
    SuccessLevel = 4,
}

public enum Animation
{
    Idle = 0,
    Run = 1,
    Ride = 2,
    Mine = 3,
    CutWood = 4,
    Building = 5,
}

public enum WorkerState
{
    GoingResource = 0,
    GatheringResource = 1,
    GoingBase = 2,
    GoingGatherZone = 3,
    DeliveringResource = 4,
}

public enum ButtonType
{
    Rewarded = 0,
    Normal = 1,
}

public enum ControllerType
{
    DragSideWays = 0,
    DragFourWays = 1,
    TapToStart = 2,
    HoldToPlay = 3,
}

public enum GameType
{
    Normal = 0,
    Race = 1,
}

public enum ColorizeType
{
    Shade = 0,
    Complementary = 1,
    Saturation = 2,
    FogConvert = 3,
}
