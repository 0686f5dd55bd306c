/*
 * Checks two on/off player settings that are read from integer preferences, where only a stored 1
 * means on. Each test opens a TestWorld first, which gives it empty preferences in a folder of its
 * own. The switching test then reopens that folder to show that the values reached the disk.
 */
using Tiptoe.Engine.Storage;

namespace Tiptoe.Game.Tests.App;

public class PlayerSettingsTests
{
    [Fact]
    public void BothSwitches_StartOff_AndAStoredOneIsOn()
    {
        using var w = new TestWorld();
        Assert.False(PlayerSettings.Captions);
        Assert.False(PlayerSettings.HighContrastCone);

        Preferences.Current.SetInt("captions", 1);
        Assert.True(PlayerSettings.Captions);
        Assert.False(PlayerSettings.HighContrastCone);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void AValueOtherThanOne_ReadsOff(int stored)
    {
        using var w = new TestWorld();
        Preferences.Current.SetInt("highContrastCone", stored);
        // A string stored under the key reads as off and does not throw.
        Preferences.Current.SetString("captions", "yes");

        Assert.False(PlayerSettings.HighContrastCone);
        Assert.False(PlayerSettings.Captions);
    }

    [Fact]
    public void Switching_RaisesTheEventOncePerChange_AndOutlivesTheSession()
    {
        using var w = new TestWorld();
        var changes = 0;
        PlayerSettings.onChangedEvent.Add(() => changes++);

        PlayerSettings.SetCaptions(true);
        // This repeats the value already set and raises nothing, so the four calls give 3 changes.
        PlayerSettings.SetCaptions(true);
        PlayerSettings.SetHighContrastCone(true);
        PlayerSettings.SetHighContrastCone(false);

        Assert.Equal(3, changes);

        // A new session reads the data folder afresh.
        Preferences.Current = Preferences.InFolder(w.Folder);
        Assert.True(PlayerSettings.Captions);
        Assert.False(PlayerSettings.HighContrastCone);
        Assert.Equal(1, Preferences.Current.GetInt("captions"));
        // The default of 5 tells a stored 0 from a missing key.
        Assert.Equal(0, Preferences.Current.GetInt("highContrastCone", 5));
    }
}
