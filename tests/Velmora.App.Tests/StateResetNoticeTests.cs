/*
 * Boots the game scene with or without an old state file in its data folder and checks that the
 * notice panel is active only when the file was there. With the file, a click on the claim button
 * must hide the panel, delete the file and set the handler's preference to 1.
 */
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Velmora.UI;
using Velmora.Util;

namespace Velmora.App.Tests;

/// <summary>The shipped game scene started over a data folder that holds, or lacks, a state file of the old format.</summary>
public sealed class StateResetNoticeTests
{
    const int StartFrames = 30;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOldStateFileShowsTheNoticeLineUntilItIsClaimed(bool oldFilePresent)
    {
        string? oldFile = null;
        using var game = new ShippedGame("Game", folder =>
        {
            // Leaving oldFile null also ends the test early below, after the check that the panel
            // is hidden.
            if (!oldFilePresent) return;
            oldFile = Path.Combine(folder, "savegame.dat");
            File.WriteAllText(oldFile, "an old town");
        });
        game.host.RunFrames(StartFrames);

        var handler = Assert.Single(SceneManager.FindObjectsOfType<StateMigrationHandler>());
        // Inactive objects are included because the panel must be found even when no notice is
        // shown.
        var panel = Assert.Single(SceneManager.FindObjectsOfType<StateResetNoticePanel>(includeInactive: true));
        var line = panel.GetComponent<ScreenText>()!;
        Assert.Equal(oldFilePresent, panel.sceneObject.activeInHierarchy);
        Assert.NotEmpty(line.text);
        Assert.Empty(game.problems);
        if (oldFile is null) return;

        panel.sceneObject.Find("Claim")!.GetComponent<Button>()!.Click();
        game.host.RunFrame();

        Assert.False(panel.sceneObject.activeInHierarchy);
        Assert.False(File.Exists(oldFile));
        Assert.Equal(1, PlayerPrefs.GetInt(handler.prefKey));
    }
}
