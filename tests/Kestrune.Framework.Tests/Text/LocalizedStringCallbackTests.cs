/*
 * Passes texts through the handler that LocalizedStringCallback.HandleFor wraps around a setter:
 * null or empty never reaches the setter, so the label keeps its value.
 */
using Kestrune.UI;

namespace Kestrune.Framework.Tests.Text;

public sealed class LocalizedStringCallbackTests
{
    [Theory]
    [InlineData("Bakery", "Bakery")]
    [InlineData("", "kept")]
    [InlineData(null, "kept")]
    public void ALocalizedStringHandlerSkipsEmptyTexts(string? arrived, string shown)
    {
        string label = "kept";

        LocalizedStringCallback.HandleFor(text => label = text)(arrived);

        Assert.Equal(shown, label);
    }
}
