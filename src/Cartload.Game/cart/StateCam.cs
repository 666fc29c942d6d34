namespace CartGame;

/// <summary>The chase camera's state: snapped while idle, gliding to the drive view once driving, back to the start view after the finish.</summary>
public enum StateCam
{
    Idle = 0,
    Start = 1,
    Finish = 2,
}
