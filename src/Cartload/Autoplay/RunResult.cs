namespace Cartload.Autoplay;

/// <summary>What one autoplayed run of a level gave.</summary>
/// <param name="Level">Level number as the player counts it, from 1.</param>
/// <param name="OnCart">Pieces on the cart at the finish, or when the run ended without one.</param>
/// <param name="PassLine">Pass fraction times pieces created, at that same moment.</param>
/// <param name="SimulatedSeconds">Game time from the level's first frame to the outcome.</param>
/// <param name="Note">Why a run timed out or failed; empty otherwise.</param>
public sealed record RunResult(
    int Level,
    ThrottlePolicy Policy,
    int Run,
    RunOutcome Outcome,
    int Created,
    int OnCart,
    float PassLine,
    int Reward,
    int Keys,
    int Chests,
    float SimulatedSeconds,
    string Note);
