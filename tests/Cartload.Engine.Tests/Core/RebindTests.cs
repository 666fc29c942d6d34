/*
 * Checks ControlMap.Rebind for keys and gamepad buttons, starting from the default map or one
 * derived from it. Rebind returns the changed map and reports through its out parameter which
 * other action held the key. Tables of cases pin down the exact result, including the order of an
 * action's keys, and a sweep over the actions, keys and buttons then checks that none is shared or
 * lost.
 */
using Cartload.Engine.Core;

namespace Cartload.Engine.Tests.Core;

/// <summary>Giving an action a new key or button: what it replaces, who gets the key it gave up, and that no key ends up raising two actions.</summary>
public sealed class RebindTests
{
    /// <summary>
    /// ThrottleUp starts with "W Up" and ThrottleDown with "S Down". Binding Down to ThrottleUp
    /// replaces W, giving "Down Up", and W lands in the place Down had, giving "S W". Binding Up,
    /// which ThrottleUp already holds second, only swaps its own two keys, so no other action is
    /// reported.
    /// </summary>
    public static TheoryData<InputAction, Key, string, InputAction?, string> KeyCases => new()
    {
        // action, new key, its keys after, the action that had the key, that action's keys after
        { InputAction.ThrottleUp, Key.F, "F Up", null, string.Empty },
        { InputAction.ThrottleUp, Key.P, "P Up", InputAction.Pause, "W" },
        { InputAction.ThrottleUp, Key.Up, "Up W", null, string.Empty },
        { InputAction.ThrottleUp, Key.S, "S Up", InputAction.ThrottleDown, "W Down" },
        { InputAction.ThrottleUp, Key.Down, "Down Up", InputAction.ThrottleDown, "S W" },
        { InputAction.FullScreen, Key.Escape, "Escape", InputAction.Back, "F11" },
        { InputAction.Throttle20, Key.Keypad2, "Keypad2 Keypad1", InputAction.Throttle40, "2 1" },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void A_new_key_replaces_the_first_and_the_action_that_had_it_takes_the_old_one(InputAction action, Key key, string keysAfter, InputAction? swapped, string otherAfter)
    {
        var map = ControlMap.Default.Rebind(action, key, out var other);

        Assert.Equal(keysAfter, Names(map.KeysFor(action)));
        Assert.Equal(swapped, other);
        if (swapped is { } s)
        {
            Assert.Equal(otherAfter, Names(map.KeysFor(s)));
        }

        // Rebinding a key must leave the action's gamepad buttons alone.
        Assert.Equal(ControlMap.Default.ButtonsFor(action), map.ButtonsFor(action));
    }

    [Fact]
    public void An_action_without_keys_takes_the_key_and_the_one_that_had_it_just_loses_it()
    {
        // Pause now has nothing to hand over in exchange, so ThrottleUp goes from "W Up" to just
        // "Up".
        var empty = ControlMap.Default.With(InputAction.Pause, [], []);

        var map = empty.Rebind(InputAction.Pause, Key.W, out var other);

        Assert.Equal("W", Names(map.KeysFor(InputAction.Pause)));
        Assert.Equal(InputAction.ThrottleUp, other);
        Assert.Equal("Up", Names(map.KeysFor(InputAction.ThrottleUp)));
    }

    /// <summary>
    /// FullScreen has no button to give back, so ThrottleUp is left with none. In the first row
    /// nobody held South, and the last column is not checked.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Pause, PadButton.South, "South", null, "")]
    [InlineData(InputAction.Back, PadButton.Start, "Start", InputAction.Pause, "East")]
    [InlineData(InputAction.FullScreen, PadButton.DpadUp, "DpadUp", InputAction.ThrottleUp, "")]
    public void Gamepad_buttons_swap_the_same_way(InputAction action, PadButton button, string after, InputAction? swapped, string otherAfter)
    {
        var map = ControlMap.Default.Rebind(action, button, out var other);

        Assert.Equal(after, string.Join(' ', map.ButtonsFor(action)));
        Assert.Equal(swapped, other);
        if (swapped is { } s)
        {
            Assert.Equal(otherAfter, string.Join(' ', map.ButtonsFor(s)));
        }
    }

    [Fact]
    public void After_any_rebinding_no_key_or_button_raises_two_actions()
    {
        // Each pass starts again from Default, so it tests a single rebinding. Count marks the end
        // of each enum, and Key.None is skipped because it is no key to bind.
        for (var a = InputAction.ThrottleUp; a < InputAction.Count; a++)
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                var map = ControlMap.Default.Rebind(a, k, out _);
                // Exactly one owner means the key was neither left with its former action nor
                // lost.
                var owners = Enumerable.Range(0, (int)InputAction.Count).Count(x => map.KeysFor((InputAction)x).Contains(k));
                Assert.True(owners == 1, $"{k} bound to {a} is held by {owners} actions");
                Assert.Equal(k, map.KeysFor(a)[0]);
                // The key given up in exchange must not end up in two places either, so the whole
                // map is checked.
                AssertNoSharedKeys(map);
            }

            for (var b = (PadButton)0; b < PadButton.Count; b++)
            {
                var map = ControlMap.Default.Rebind(a, b, out _);
                var owners = Enumerable.Range(0, (int)InputAction.Count).Count(x => map.ButtonsFor((InputAction)x).Contains(b));
                Assert.True(owners == 1, $"{b} bound to {a} is held by {owners} actions");
            }
        }
    }

    [Fact]
    public void Maps_compare_by_their_bindings()
    {
        Assert.True(ControlMap.Default.SameAs(ControlMap.Default.Rebind(InputAction.ThrottleUp, Key.W, out _)));
        // The same keys in another order make a different map: "W Up" becomes "Up W".
        Assert.False(ControlMap.Default.SameAs(ControlMap.Default.Rebind(InputAction.ThrottleUp, Key.Up, out _)));
        Assert.False(ControlMap.Default.SameAs(ControlMap.Default.Rebind(InputAction.Pause, PadButton.North, out _)));
    }

    private static void AssertNoSharedKeys(ControlMap map)
    {
        var all = Enumerable.Range(0, (int)InputAction.Count).SelectMany(x => map.KeysFor((InputAction)x)).ToList();
        // Also catches a key listed twice within one action, since it compares the total with the
        // distinct count.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    private static string Names(IReadOnlyList<Key> keys) => string.Join(' ', keys.Select(KeyNames.Name));
}
