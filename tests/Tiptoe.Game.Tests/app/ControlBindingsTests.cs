/*
 * Covers the player's key and pad bindings: defaults, rebinding, refusals, saving and loading.
 * ControlBindings.Rebind returns null when it accepts a change and a message in the current
 * language when it refuses, and most tests rest on that. Stored entries live in Preferences under
 * "bindings." plus the action's name, as a key name and a pad button name with a space between.
 * Load reads them back, logging and skipping those it cannot use. Each test builds its world with
 * World, which also sets the language.
 */
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Storage;

namespace Tiptoe.Game.Tests.App;

public class ControlBindingsTests
{
    /// <summary>A world speaking the game's English, so that the refusals read as the player sees them.</summary>
    private static TestWorld World(string language = "en")
    {
        var w = new TestWorld();
        // The language files are read from the world's content, so the world has to exist first.
        Localization.Instance = new Localization(Localization.ReadFolder(Path.Combine(w.Content.Root, "i18n")), systemLocale: language);
        return w;
    }

    [Theory]
    [InlineData("en", "Space is already bound to Take", "Item 3")]
    [InlineData("ru", "Пробел уже используется: «Взять»", "Предмет 3")]
    public void TheRefusal_AndTheNames_AreInTheCurrentLanguage(string language, string refusal, string item)
    {
        using var w = World(language);
        // Gives Space to Take so that the next request collides with it; key, action and sentence
        // in the refusal must then all be in the chosen language.
        ControlBindings.Rebind(GameAction.Take, Key.Space);

        Assert.Equal(refusal, ControlBindings.Rebind(GameAction.Overview, Key.Space));
        Assert.Equal(item, ControlBindings.ActionName(GameAction.Item3));
    }

    [Fact]
    public void TheDefaults_AreTheKeysTheGameHasAlwaysHad()
    {
        using var w = World();
        // A move has three inputs: its main key, the arrow as second key, and a pad button.
        Assert.Equal(new InputBinding(Key.W, Key.Up, GamepadButtons.DPadUp), ControlBindings.Get(GameAction.MoveUp));
        Assert.Equal(Key.E, ControlBindings.Get(GameAction.Take).Key);
        Assert.Equal(new InputBinding(Key.Escape, pad: GamepadButtons.Start), ControlBindings.Get(GameAction.Pause));
        Assert.Equal(Key.V, ControlBindings.Get(GameAction.Overview).Key);
        Assert.Equal(Key.R, ControlBindings.Get(GameAction.Restart).Key);
        Assert.Equal(Key.Digit3, ControlBindings.Get(GameAction.Item3).Key);
    }

    [Fact]
    public void RebindingAMove_SteersTheAxes_AndKeepsTheArrow()
    {
        using var w = World();
        Assert.Null(ControlBindings.Rebind(GameAction.MoveUp, Key.I));

        w.Hold(Key.I);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        // Each Hold replaces the keys held before it, so W is now down alone; reading 0 shows that
        // the old key no longer steers.
        w.Hold(Key.W);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        w.Hold(Key.Up);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        w.Hold(Key.S);
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void RebindingAPadButton_ChangesOnlyTheButton()
    {
        using var w = World();
        Assert.Null(ControlBindings.Rebind(GameAction.Take, GamepadButtons.RightShoulder));
        Assert.Equal(new InputBinding(Key.E, pad: GamepadButtons.RightShoulder), ControlBindings.Get(GameAction.Take));

        // A move's pad button feeds the axis too, so the new button must push it to the same side
        // as the old one did.
        Assert.Null(ControlBindings.Rebind(GameAction.MoveLeft, GamepadButtons.LeftShoulder));
        var state = default(InputState);
        state.Pad = GamepadButtons.LeftShoulder;
        Input.SetFrame(state);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// The cases cover each ground for refusal: another action's main key (V), a move's second key
    /// (the up arrow), a shortcut on a screen the action shares (M, Space) and keys the game keeps
    /// for itself.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Take, Key.V, "V is already bound to Overview")]
    [InlineData(GameAction.Take, Key.Up, "\u2191 is already bound to Move up")]
    [InlineData(GameAction.Overview, Key.Digit2, "2 is already bound to Item 2")]
    // Restart shares the end screens with their Menu and Next keys.
    [InlineData(GameAction.Restart, Key.M, "M is already bound to Menu")]
    [InlineData(GameAction.MoveUp, Key.Space, "Space is already bound to Play")]
    [InlineData(GameAction.Take, Key.F5, "F5 is kept for the game itself")]
    [InlineData(GameAction.Take, Key.Enter, "Enter is kept for the game itself")]
    [InlineData(GameAction.Restart, Key.Escape, "Esc is kept for the game itself")]
    public void AKeyThatIsTaken_IsRefusedWithTheActionThatHasIt_AndNothingChanges(GameAction action, Key key, string message)
    {
        using var w = World();
        var before = ControlBindings.Get(action);
        var changes = 0;
        // Subscribed before the attempt, so a refusal that still announced a change would be
        // counted.
        ControlBindings.onChangedEvent.Add(() => changes++);

        Assert.Equal(message, ControlBindings.Rebind(action, key));

        Assert.Equal(before, ControlBindings.Get(action));
        Assert.Equal(0, changes);
        // A refusal must not leave an entry behind either, or the next session would load it.
        Assert.DoesNotContain(Preferences.Current.Keys, k => k.StartsWith("bindings.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(GamepadButtons.Y, "Y is already bound to Overview")]
    [InlineData(GamepadButtons.DPadDown, "D-pad \u2193 is already bound to Move down")]
    [InlineData(GamepadButtons.A, "A is kept for the game itself")]
    [InlineData(GamepadButtons.B, "B is kept for the game itself")]
    public void APadButtonThatIsTaken_IsRefusedToo(GamepadButtons pad, string message)
    {
        using var w = World();
        Assert.Equal(message, ControlBindings.Rebind(GameAction.Take, pad));
        // X is Take's default button, so each refused case must leave it there.
        Assert.Equal(GamepadButtons.X, ControlBindings.Get(GameAction.Take).Pad);
    }

    [Fact]
    public void AMenuShortcut_DoesNotBlockAKeyOfTheLevel_AndAnActionMayTakeItsOwnArrow()
    {
        using var w = World();
        // Play lives in the menu only, where there is nothing to take.
        Assert.Null(ControlBindings.Rebind(GameAction.Take, Key.Space));
        // The up arrow is already this action's second key. A clash is only looked for with other
        // actions, so the same key may stand in both places.
        Assert.Null(ControlBindings.Rebind(GameAction.MoveUp, Key.Up));
        Assert.Equal(new InputBinding(Key.Up, Key.Up, GamepadButtons.DPadUp), ControlBindings.Get(GameAction.MoveUp));
    }

    [Fact]
    public void TheShortcutsOfTheScreens_CannotBeRebound()
    {
        using var w = World();
        // Unlike a key that is taken, these are mistakes of the caller and throw: Menu has a fixed
        // key, and two buttons joined in one value are not a single button.
        Assert.Throws<ArgumentException>(() => ControlBindings.Rebind(GameAction.Menu, Key.K));
        Assert.Throws<ArgumentException>(() => ControlBindings.Rebind(GameAction.Take, GamepadButtons.X | GamepadButtons.Y));
    }

    [Fact]
    public void Bindings_AreSavedInTheDataFolder_AndReadByTheNextSession_AndADefaultIsNotWritten()
    {
        using var w = World();
        ControlBindings.Rebind(GameAction.Take, Key.I);
        ControlBindings.Rebind(GameAction.Item1, GamepadButtons.LeftShoulder);
        // Overview is moved away and back to its default V, which must remove its stored entry and
        // not write "V Y".
        ControlBindings.Rebind(GameAction.Overview, Key.B);
        ControlBindings.Rebind(GameAction.Overview, Key.V);

        // Opening the folder again reads what reached the disk, not what the earlier object still
        // held in memory.
        Preferences.Current = Preferences.InFolder(w.Folder);
        Assert.Equal("I X", Preferences.Current.GetString("bindings.Take"));
        Assert.False(Preferences.Current.HasKey("bindings.Overview"));
        // Clears the bindings in memory, so the values checked after Load can only be defaults or
        // come from storage.
        ControlBindings.ResetForTests();
        ControlBindings.Load();

        Assert.Equal(new InputBinding(Key.I, pad: GamepadButtons.X), ControlBindings.Get(GameAction.Take));
        // Only the pad button was changed, and the entry holds both halves, so the key comes back
        // as Digit1.
        Assert.Equal(new InputBinding(Key.Digit1, pad: GamepadButtons.LeftShoulder), ControlBindings.Get(GameAction.Item1));
        Assert.Equal(Key.V, ControlBindings.Get(GameAction.Overview).Key);
    }

    [Fact]
    public void ResetToDefaults_BringsBackEveryKey_AndRemovesTheStoredOnes()
    {
        using var w = World();
        ControlBindings.Rebind(GameAction.Take, Key.I);
        ControlBindings.Rebind(GameAction.MoveRight, Key.L);
        // Counting starts after the two rebinds; the whole reset must then announce itself once,
        // not once per action.
        var changes = 0;
        ControlBindings.onChangedEvent.Add(() => changes++);

        ControlBindings.ResetToDefaults();

        Assert.Equal(1, changes);
        Assert.Equal(Key.E, ControlBindings.Get(GameAction.Take).Key);
        // The axes must follow the reset as well, not just the table of bindings.
        w.Hold(Key.D);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.DoesNotContain(Preferences.InFolder(w.Folder).Keys, k => k.StartsWith("bindings.", StringComparison.Ordinal));
    }

    /// <summary>
    /// A usable entry is exactly two names, a key and a pad button, and must pass the same checks
    /// as a rebind. Each case breaks one of these rules.
    /// </summary>
    [Theory]
    [InlineData("bindings.Take", "Q")]                 // one name
    [InlineData("bindings.Take", "Q None Y")]          // three
    [InlineData("bindings.Take", "Banana X")]          // no such key
    [InlineData("bindings.Take", "Q Trigger")]         // no such button
    [InlineData("bindings.Take", "5 X")]               // a number, not a name
    [InlineData("bindings.Take", "F5 X")]              // a developer key
    [InlineData("bindings.Take", "Q A")]               // the submit button
    [InlineData("bindings.Take", "V X")]               // Overview's key
    public void ABadStoredBinding_IsLogged_AndOnlyThatActionFallsBack(string key, string value)
    {
        using var w = World();
        Preferences.Current.SetString(key, value);
        // A good entry beside the bad one: Restart must still take T, which shows that one failure
        // does not stop the loading.
        Preferences.Current.SetString("bindings.Restart", "T None");

        ControlBindings.Load();

        Assert.Equal(new InputBinding(Key.E, pad: GamepadButtons.X), ControlBindings.Get(GameAction.Take));
        Assert.Equal(Key.T, ControlBindings.Get(GameAction.Restart).Key);
        Assert.Contains(w.Warnings, l => l.Contains("bindings.Take"));
    }

    [Fact]
    public void AStoredNumber_AnUnknownAction_AndAShortcutOfTheScreens_AreLoggedAndLeftAlone()
    {
        using var w = World();
        // Stored as a number although the entry should be a text, so Take keeps its default and
        // the warning says why.
        Preferences.Current.SetInt("bindings.Take", 7);
        Preferences.Current.SetString("bindings.Jump", "J None");
        // Menu is an action, but a fixed one; a stored entry must not get round the ban on
        // rebinding it.
        Preferences.Current.SetString("bindings.Menu", "K None");
        Preferences.Current.SetString("bindings.MoveUp", "I None");

        ControlBindings.Load();

        Assert.Equal(Key.E, ControlBindings.Get(GameAction.Take).Key);
        Assert.Equal(Key.M, ControlBindings.Get(GameAction.Menu).Key);
        // The pad button of a move was stored as none, and stays so; the arrow is always its second key.
        Assert.Equal(new InputBinding(Key.I, Key.Up), ControlBindings.Get(GameAction.MoveUp));
        Assert.Contains(w.Warnings, l => l.Contains("bindings.Take") && l.Contains("not a text"));
        Assert.Contains(w.Warnings, l => l.Contains("bindings.Jump"));
        Assert.Contains(w.Warnings, l => l.Contains("bindings.Menu"));
    }

    [Fact]
    public void TwoStoredBindingsThatSwapKeys_AreBothKept_ButOneMovedOntoAnothersKeyGoesBack()
    {
        using var w = World();
        // Each entry takes the key the other gives up. Judged one by one against the defaults, "V
        // X" would clash with Overview's V, so clashes have to be judged with both entries taken
        // in.
        Preferences.Current.SetString("bindings.Take", "V X");
        Preferences.Current.SetString("bindings.Overview", "E Y");
        ControlBindings.Load();
        Assert.Equal(Key.V, ControlBindings.Get(GameAction.Take).Key);
        Assert.Equal(Key.E, ControlBindings.Get(GameAction.Overview).Key);

        // Overview's entry is its default now, so Take, moved onto its key, is the one that goes back.
        Preferences.Current.SetString("bindings.Overview", "V Y");
        ControlBindings.Load();
        Assert.Equal(Key.E, ControlBindings.Get(GameAction.Take).Key);
        Assert.Equal(Key.V, ControlBindings.Get(GameAction.Overview).Key);
        Assert.Contains(w.Warnings, l => l.Contains("bindings.Take"));
    }
}
