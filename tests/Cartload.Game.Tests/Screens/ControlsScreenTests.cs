/*
 * Drives the controls screen as a player would, through button presses and single input frames,
 * and reads back the text it shows. OpenControls walks from the start panel to the screen and
 * points saving at a file in a temporary folder. Change puts a row into waiting, then Tap or Pad
 * supplies the new key or button, in that order. Results are checked in three places: the rows and
 * message, the live map in Input.Controls, and the file.
 */
using Cartload.Content.Screens;
using Cartload.Desktop;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>The controls screen of the shipped start-up scene, headless, writing a real controls file.</summary>
[Collection("Host")]
public sealed class ControlsScreenTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cartload-controls-screen-").FullName;

    /// <summary>
    /// Each test's run is disposed at the end of its method, before this deletes the folder it
    /// wrote to.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_pressed_key_rebinds_an_action_swaps_with_the_one_that_had_it_and_is_written_to_the_file()
    {
        using var run = OpenControls(out var path);
        var screen = GameObject.FindObjectOfType<ControlsPanel>()!;
        Assert.Equal("W, Up", Row("THROTTLE UP").Keys);
        Assert.Equal("DpadUp", Row("THROTTLE UP").Buttons);
        // An action without a pad button shows "-".
        Assert.Equal((11, "-"), (screen._rows.Count, Row("FULL SCREEN").Buttons));

        Change(run, "THROTTLE UP");
        Assert.Contains("Press the new key", Message(), StringComparison.Ordinal);
        Tap(run, Key.F);
        // Only the first key is replaced; the second, Up, stays.
        Assert.Equal("F, Up", Row("THROTTLE UP").Keys);
        Assert.Equal("F is now THROTTLE UP.", Message());
        Assert.Equal(Key.F, Input.Controls.KeysFor(InputAction.ThrottleUp)[0]);

        Change(run, "PAUSE");
        Tap(run, Key.F);
        // F belonged to THROTTLE UP, so the two actions trade: PAUSE gets F, and its old P goes
        // into the place F had, giving "P, Up".
        Assert.Equal(("F", "P, Up"), (Row("PAUSE").Keys, Row("THROTTLE UP").Keys));
        Assert.Equal("F is now PAUSE; THROTTLE UP took P.", Message());

        Change(run, "BACK");
        Pad(run, PadButton.Start);
        // Pad buttons trade the same way: BACK takes Start from PAUSE, which gets BACK's East.
        Assert.Equal(("Start", "East"), (Row("BACK").Buttons, Row("PAUSE").Buttons));

        // Read anew from disk, so all three changes must have reached the file.
        Assert.True(ControlsFile.Load(path).SameAs(Input.Controls), File.ReadAllText(path));
    }

    [Fact]
    public void Escape_while_waiting_cancels_without_leaving_the_screen_and_the_defaults_come_back_at_one_press()
    {
        using var run = OpenControls(out var path);
        // Changed first, so that the defaults button has more than one row to bring back.
        Change(run, "PAUSE");
        Tap(run, Key.Tab);
        Assert.Equal("Tab", Row("PAUSE").Keys);

        Change(run, "THROTTLE DOWN");
        Tap(run, Key.Escape);
        Assert.Equal("Nothing changed.", Message());
        Assert.Equal(ControlsScreen.PanelNumber, run.CurrentPanel);
        Assert.Equal("S, Down", Row("THROTTLE DOWN").Keys);

        // Waiting for a key, Enter is the new key, not a press of the focused button.
        Change(run, "FULL SCREEN");
        Tap(run, Key.Enter);
        Assert.Equal("Enter", Row("FULL SCREEN").Keys);
        Assert.Equal(ControlsScreen.PanelNumber, run.CurrentPanel);

        GameObject.FindObjectOfType<ControlsPanel>()!.Transform.Find("Defaults Button")!.GetComponent<Button>()!.Press();
        Assert.Equal(("P", "F11"), (Row("PAUSE").Keys, Row("FULL SCREEN").Keys));
        // The file must match the default text character for character, not just bind the same
        // keys.
        Assert.Equal(ControlsFile.DefaultText(), File.ReadAllText(path));

        // Back out with Escape, now that nothing waits for a key.
        run.PressEscape();
        Assert.Equal(AccessScreen.PanelNumber, run.CurrentPanel);
    }

    [Fact]
    public void A_controls_file_that_cannot_be_written_is_said_on_the_screen_and_the_change_still_holds()
    {
        using var run = OpenControls(out var path);
        // A folder standing where the file should go makes the write fail.
        Directory.CreateDirectory(path);

        Change(run, "PAUSE");
        Tap(run, Key.Space);

        Assert.StartsWith("Space is now PAUSE, but not saved: could not write controls.json", Message(), StringComparison.Ordinal);
        Assert.Equal(Key.Space, Input.Controls.KeysFor(InputAction.Pause)[0]);
    }

    /// <summary>
    /// The caller owns the returned run and must dispose it. The saver is replaced before the
    /// screen opens, so that every change lands in the temporary file. After each press 0.3 seconds
    /// pass before the next panel's button is looked up.
    /// </summary>
    private StartupRun OpenControls(out string path)
    {
        var run = new StartupRun();
        path = Path.Combine(_dir, ControlsFile.FileName);
        run.AcceptAndReachStart();
        Input.ControlsSaver = new InputAdapter(null, path);
        StartupRun.ButtonOf<SettingsButton>().Press();
        run.StepSeconds(0.3f);
        StartupRun.ButtonOf<OpenAccessSettings>().Press();
        run.StepSeconds(0.3f);
        StartupRun.ButtonOf<OpenControlsScreen>().Press();
        run.StepSeconds(0.3f);
        Assert.Equal(ControlsScreen.PanelNumber, run.CurrentPanel);
        return run;
    }

    private static (string Keys, string Buttons) Row(string action)
    {
        // Finds the row by its shown label; Single throws if no row or more than one has it.
        var row = GameObject.FindObjectsOfType<ControlsRow>().Single(r => ControlsPanel.Label(r._action) == action);
        return (row._keys!.Value, row._buttons!.Value);
    }

    private static string Message() => GameObject.FindObjectOfType<ControlsPanel>()!._message!.Value;

    private static void Change(StartupRun run, string action)
    {
        GameObject.FindObjectsOfType<ControlsRow>().Single(r => ControlsPanel.Label(r._action) == action).Transform.Find("Change Button")!.GetComponent<Button>()!.Press();
        // One frame passes before the caller sends a key, with the row already waiting.
        run.Step();
    }

    /// <summary>
    /// Two frames, down and then up: without the release, a second tap of the same key would look
    /// like one long hold.
    /// </summary>
    private static void Tap(StartupRun run, Key key)
    {
        Input.Next.SetKey(key, true);
        run.Step();
        Input.Next.SetKey(key, false);
        run.Step();
    }

    private static void Pad(StartupRun run, PadButton button)
    {
        Input.Next.SetPad(button, true);
        run.Step();
        Input.Next.SetPad(button, false);
        run.Step();
    }
}
