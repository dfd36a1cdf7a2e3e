/*
 * Plays the state reset notice from start to claim: when it shows, what a claim pays and
 * remembers, what a refund request opens, and which file names are refused. Each test prepares the
 * old file or the preference, calls Start on the scene, then acts through the button, panel or
 * handler. Results are read from the recorded rewards, links and log, and from the disk.
 */
using Platform.Core;
using Velmora.Util;

namespace Velmora.Game.Tests.Notice;

public sealed class StateMigrationNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the files or
    /// rewards of another.
    /// </summary>
    readonly NoticeScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The key contains the old file's name, so a resolution is remembered for that file.
    /// </summary>
    string prefKey => StateMigrationHandler.PrefKeyPrefix + NoticeScene.OldStateName;

    /// <summary>
    /// A null preference leaves the key unset, which must act like 0. Only 1 means resolved, and it
    /// hides the notice even while the file exists. Without the file nothing shows, whatever the
    /// preference.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, null, false)]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, false)]
    public void TheNoticeShowsOnlyForAnOldFileNotYetResolved(bool filePresent, int? preference, bool shown)
    {
        // File and preference have to be in place before Start, since the handler decides on them
        // as the scene starts.
        if (filePresent) File.WriteAllText(_scene.oldFile, "old format");
        if (preference is { } value) PlayerPrefs.SetInt(prefKey, value);

        _scene.Start();

        Assert.Equal(shown, _scene.badge.isActive);
        Assert.Equal(shown, _scene.panel.activeSelf);
        Assert.Empty(_scene.Logged(LogLevel.Warning));
        Assert.Empty(_scene.Logged(LogLevel.Error));
    }

    [Fact]
    public void AClaimPaysOnceDeletesTheFileRemembersItDisablesTheButtonAndHidesThePanel()
    {
        File.WriteAllText(_scene.oldFile, "old format");
        _scene.Start();

        _scene.claimButton.Click();
        _scene.host.RunFrame();

        var paid = Assert.Single(_scene.paid);
        // The pool has one entry of 500 Gold, so the drawn reward can be compared exactly.
        Assert.Equal([(500.0, "Gold")], paid.rewards.Select(amount => ((double)amount, amount.type!.name)));
        Assert.False(File.Exists(_scene.oldFile));
        Assert.Equal(1, PlayerPrefs.GetInt(prefKey));
        // GetInt could be answered from memory. Reading the file proves that the preference was
        // also saved, so the claim is remembered after a restart.
        Assert.Contains(prefKey, File.ReadAllText(DataFolders.preferencesPath));
        Assert.False(_scene.claimButton.interactable);
        Assert.False(_scene.panel.activeSelf);
        Assert.False(_scene.badge.isActive);

        // A second resolve, however it comes, pays nothing.
        _scene.handler.OnStateMigrationResolved();
        Assert.Single(_scene.paid);
    }

    [Fact]
    public void AFailedDeleteIsLoggedAndTheClaimStillCompletesOnce()
    {
        File.WriteAllText(_scene.oldFile, "old format");
        // Replaces the delete function before the handler starts, which simulates a failing disk
        // without touching file permissions.
        _scene.Start(handler => handler.deleteFile = _ => throw new IOException("the disk is read-only"));

        _scene.claimButton.Click();
        _scene.handler.OnStateMigrationResolved();

        Assert.Single(_scene.paid);
        Assert.True(File.Exists(_scene.oldFile));
        // The file is still there, so this preference is the only thing that keeps the notice from
        // returning and paying again.
        Assert.Equal(1, PlayerPrefs.GetInt(prefKey));
        Assert.Contains(prefKey, File.ReadAllText(DataFolders.preferencesPath));
        Assert.False(_scene.panel.activeSelf);
        var warning = Assert.Single(_scene.Logged(LogLevel.Warning));
        // The warning has to carry both the path and the cause, so that a player's log shows which
        // file was left behind.
        Assert.Contains(_scene.oldFile, warning);
        Assert.Contains("the disk is read-only", warning);
        Assert.False(_scene.handler.isPending);
    }

    [Fact]
    public void ARefundRequestMailsTheTemplate()
    {
        File.WriteAllText(_scene.oldFile, "old format");
        _scene.Start();

        _scene.panel.GetComponent<Velmora.UI.StateResetNoticePanel>()!.RequestRefund();

        var link = Assert.Single(_scene.opened);
        Assert.StartsWith("mailto:support@velmora.example?subject=Refund&body=", link);
        // The body must be percent-escaped: spaces become %20, as in "My%20old%20town".
        Assert.EndsWith(Uri.EscapeDataString(NoticeScene.RefundBody), link);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../outside.dat")]
    [InlineData("old/savegame.dat")]
    [InlineData("..")]
    public void ANameThatIsNoBareFileNameIsRefusedAndNothingIsDeleted(string name)
    {
        // One level above the data directory, exactly where "../outside.dat" would lead if the
        // name were joined to it.
        var outside = Path.Combine(_scene.dataDirectory, "..", "outside.dat");
        File.WriteAllText(outside, "not ours");
        _scene.Start(handler =>
        {
            // Set before the first frame, so the handler checks this name when it starts.
            handler.oldStateName = name;
            handler.deleteFile = path => Assert.Fail($"{path} must not be deleted");
        });

        Assert.False(_scene.badge.isActive);
        Assert.Contains(_scene.Logged(LogLevel.Error), m => m.Contains("_oldStateName", StringComparison.Ordinal));
        // Looks at the disk as well, which would reveal a deletion that did not go through the
        // replaced function.
        Assert.True(File.Exists(outside));
    }
}
