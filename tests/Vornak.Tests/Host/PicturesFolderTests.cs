using Vornak.Platform;

namespace Vornak.Tests.Host;

public class PicturesFolderTests
{
    [Theory]
    // environment value, user-dirs.dirs text, expected folder (null: not set)
    [InlineData("/srv/pics", null, "/srv/pics")]
    [InlineData("/srv/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/srv/pics")]
    [InlineData("pics", null, null)]
    [InlineData(null, "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/p/Bilder")]
    [InlineData(null, "XDG_PICTURES_DIR=\"/data/Photos\"", "/data/Photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME\"", null)]
    [InlineData(null, "XDG_PICTURES_DIR=Bilder", null)]
    [InlineData(null, "XDG_PICTURES_DIR=\"Bilder\"", null)]
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    [InlineData(null, null, null)]
    public void TheDesktopsPicturesFolderIsReadWhereItIsSet(string environment, string userDirs, string expected)
    {
        Assert.Equal(expected, DataPaths.XdgPicturesDir(environment, userDirs, "/home/p"));
    }

    [Fact]
    public void AGivenFolderWinsAndAGivenDataFolderKeepsPicturesOutOfTheProfile()
    {
        Assert.Equal("/x/pics", new DataPaths("/x/data", "/x/cache", "/x/pics").picturesPath);
        Assert.Equal("/x/data", new DataPaths("/x/data", "/x/cache").picturesPath);
    }
}
