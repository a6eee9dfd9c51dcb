namespace App.Tests;

public class WindowProbeTests
{
    [Fact]
    public void APassedWindowCheck_IsRemembered_ForThatDisplayAndDriverOnly()
    {
        using var display = Display.Open(out _);
        if (display is null) return; // no X server here: nothing to check (see the window test)
        using var tmp = new TempDir();
        var oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display.Name);
            using (var first = WindowProbe.Start(tmp.Path))
            {
                Assert.False(first.Remembered);
                Assert.Null(first.Wait());
            }
            using (var again = WindowProbe.Start(tmp.Path))
            {
                Assert.True(again.Remembered);
                Assert.Null(again.Wait());
            }
            // Another GL driver setting is another question: asked again, and here it fails.
            Environment.SetEnvironmentVariable("MESA_GL_VERSION_OVERRIDE", "2.0");
            using var other = WindowProbe.Start(tmp.Path);
            Assert.False(other.Remembered);
            var why = other.Wait();
            Assert.Contains("GL context could not be made", why);
            // The child's own output is read: GLFW's words are the reason given.
            Assert.Contains("GLXBadFBConfig", why);
        }
        finally
        {
            Environment.SetEnvironmentVariable("MESA_GL_VERSION_OVERRIDE", null);
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
        }
    }
}
