namespace BossIsland.Input;

/// <summary>What a press means to the game, whichever key or pad button made it.</summary>
public enum GameAction
{
    Attack,
    Roll,
    Skill1,
    Skill2,
    Pause,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuPress,
    ViewPoint,
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
}
