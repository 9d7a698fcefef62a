/*
 * Checks that DataFolder.ForUnix uses XDG_DATA_HOME only when it is an absolute path, falls back
 * to .local/share in the home folder otherwise, and adds the quenchway folder to either.
 */
using Stoneleaf.Platform.Storage;

namespace Stoneleaf.Platform.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/srv/data", "/srv/data/quenchway")]
    [InlineData(null, "/home/ada/.local/share/quenchway")]
    [InlineData("", "/home/ada/.local/share/quenchway")]
    [InlineData("relative/data", "/home/ada/.local/share/quenchway")]
    public void Unix_UsesAnAbsoluteXdgDataHome_ElseTheHomeFolder(string? xdgDataHome, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Assert.Equal(expected, DataFolder.ForUnix(xdgDataHome, "/home/ada"));
    }
}
