using Engine;

namespace TestKit;

public sealed partial class GameHarness
{
    // The app logs an exception from game code and goes on; a test should fail on it instead.
    static GameHarness() => EngineLoop.ExceptionsAreFatal = true;
}
