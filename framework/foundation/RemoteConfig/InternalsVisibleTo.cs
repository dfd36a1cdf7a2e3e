using System.Runtime.CompilerServices;

// The remote-configuration tests reset the process-wide queue and values between tests.
[assembly: InternalsVisibleTo("Kestrune.Framework.Tests")]
