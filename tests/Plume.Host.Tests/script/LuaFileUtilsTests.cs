// The file loader's search-path bookkeeping and the exact text of a missing module's error.
namespace Plume.Host.Tests;

public class LuaFileUtilsTests
{
    /// <summary>
    /// Each ? in a search path is replaced by the module name without its .lua ending, so
    /// "x/?/?.txt" turns UI/Login into x/UI/Login/UI/Login.txt and the first two cases expect the
    /// same text. A rooted name is not searched for and comes back as it is.
    /// </summary>
    [Theory]
    [InlineData("UI/Login", "\n\tno file '/p/Lua/UI/Login.lua'\n\tno file 'x/UI/Login/UI/Login.txt'")]
    [InlineData("UI/Login.lua", "\n\tno file '/p/Lua/UI/Login.lua'\n\tno file 'x/UI/Login/UI/Login.txt'")]
    [InlineData("/abs/Mod", "/abs/Mod")]
    public void FindFileErrorListsEverySearchPathInOrder(string name, string expected)
    {
        var files = new LuaFileUtils();
        files.AddSearchPath("/p/Lua/?.lua");
        files.AddSearchPath("x/?/?.txt");
        Assert.Equal(expected, files.FindFileError(name));
    }

    [Fact]
    public void SearchPathsFindFilesAndKeepTheirOrder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "plume-fileutils-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "b", "UI"));
        File.WriteAllText(Path.Combine(dir, "b", "UI", "Login.lua"), "");
        try
        {
            var files = new LuaFileUtils();
            Assert.True(files.AddSearchPath(dir + "/a/?.lua"));
            Assert.True(files.AddSearchPath(dir + "/b/?.lua", front: true));
            // Adding a path a second time returns false and leaves the list as it was, which the
            // order check below confirms with two entries.
            Assert.False(files.AddSearchPath(dir + "/a/?.lua"));
            Assert.Equal(new[] { dir + "/b/?.lua", dir + "/a/?.lua" }, files.searchPaths);
            Assert.Equal(dir + "/b/UI/Login.lua", files.FindFile("UI/Login.lua"));
            Assert.Null(files.FindFile("UI/Other"));
            // An empty name and a rooted one get an answer without a matching file; the rooted one
            // gains .lua when it lacks it.
            Assert.Equal("", files.FindFile(""));
            Assert.Equal("/abs/Mod.lua", files.FindFile("/abs/Mod"));
            Assert.Equal("/abs/Mod.lua", files.FindFile("/abs/Mod.lua"));
            Assert.True(files.RemoveSearchPath(dir + "/b/?.lua"));
            Assert.False(files.RemoveSearchPath(dir + "/b/?.lua"));
            Assert.Equal("Android", files.GetOSDir());
            Assert.False(files.beZip);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void InstanceIsCreatedOnFirstUseAndForgottenOnDispose()
    {
        // Clearing the static first keeps an instance left by another test out of the first-use
        // check.
        LuaFileUtils.instance = null;
        var first = LuaFileUtils.Instance;
        Assert.Same(first, LuaFileUtils.Instance);
        first.AddSearchPath("a/?.lua");
        first.Dispose();
        // Reads the lower-case field, since the Instance property would create a new object and
        // hide that Dispose cleared it.
        Assert.Null(LuaFileUtils.instance);
        Assert.Empty(first.searchPaths);
        var replacement = new LuaFileUtils();
        LuaFileUtils.Instance = replacement;
        Assert.Same(replacement, LuaFileUtils.Instance);
        replacement.Dispose();
    }
}
