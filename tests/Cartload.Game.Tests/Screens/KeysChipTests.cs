/*
 * Follows the saved key count into the KeysPanel slots and the KeyFlight particles. The test sets
 * Saves.ChestKeys, then reads the slots through Filled and steps the run until the flying key is
 * gone.
 */
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Modules.Saves;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>The saved keys on the start screen and while driving, and a picked-up key's flight to its slot.</summary>
[Collection("Host")]
public sealed class KeysChipTests
{
    [Fact]
    public void The_start_screen_and_the_level_show_the_saved_keys_and_a_new_key_flies_from_the_cart_to_its_slot()
    {
        using var run = new StartupRun();
        Saves.ChestKeys.Value = 1;
        run.AcceptAndReachStart();
        var chip = GameObject.FindObjectOfType<KeysPanel>()!.GameObject;
        Assert.True(chip.ActiveInHierarchy, "no keys on the start screen");
        Assert.Equal([true, false, false], Filled(chip));

        StartupRun.ButtonOf<StartGameButton>().Press();
        Assert.True(run.StepUntil(() => run.CurrentPanel == (int)PanelId.Gameplay), "the level never started");
        run.Step(30);
        Assert.True(chip.ActiveInHierarchy, "no keys while driving");

        var flight = GameObject.FindObjectOfType<KeyFlight>()!;
        var keys = flight.GetComponent<ParticleSystem>()!;
        // Slots count from 1, so going from one key to two fills Slot 2.
        var slot = chip.Transform.Find("Slot 2")!;
        using (EconomyLedger.Because(LedgerReason.RoadPickup))
        {
            Saves.ChestKeys.Value = 2;
        }

        // No step runs after the assignment, so slot and particle must both react while the value
        // is being set.
        Assert.Equal([true, true, false], Filled(chip));
        Assert.Equal(1, keys.ParticleCount);
        var grew = false;
        // The pop may be over before the particle is gone, so grew latches: a scale of 1.3 on one
        // step still counts once it is back at 1.
        Assert.True(run.StepUntil(() => (grew |= slot.LocalScale.X > 1.2f) && keys.ParticleCount == 0, 120), "the key never reached its slot");
        Assert.True(grew, "the slot did not pop when the key landed");
    }

    private static bool[] Filled(GameObject chip) =>
        [.. Enumerable.Range(1, 3).Select(i => chip.Transform.Find($"Slot {i}/Key")!.GameObject.ActiveSelf)];
}
