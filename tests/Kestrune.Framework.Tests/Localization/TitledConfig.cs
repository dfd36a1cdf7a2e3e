using Kestrune.Common;
using Platform.Assets;

namespace Kestrune.Framework.Tests.Localization;

/// <summary>A config asset with a designer text, as resource and building configs hold their names.</summary>
public sealed class TitledConfig : DataAsset
{
    public LocalizableString title;
}
