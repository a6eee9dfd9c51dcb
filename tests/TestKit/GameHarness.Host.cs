using System.Text;
using App;
using Engine;

namespace TestKit;

/// <summary>Host-side helpers: feed the host channel as stdin would, and stand-in game scenes.</summary>
public sealed partial class GameHarness
{
    private bool _hostChannelFresh;

    /// <summary>Feeds one line (a newline is added) to the host channel, runs it and steps one frame.</summary>
    public void SendHostLine(string line) => SendHostBytes(Encoding.UTF8.GetBytes(line + "\n"));

    /// <summary>Feeds raw stdin bytes to the host channel, runs what they hold and steps one frame.</summary>
    public void SendHostBytes(byte[] bytes)
    {
        if (!_hostChannelFresh)
        {
            HostChannel.Reset();
            _hostChannelFresh = true;
        }
        HostChannel.Feed(bytes);
        HostChannel.Pump();
        Step();
    }

    /// <summary>Registers an empty scene under a game's scene name when its game is not built in yet,
    /// so routing can be tested whichever games have landed.</summary>
    public static void EnsureScene(string sceneName)
    {
        if (SceneManager.IsRegistered(sceneName)) return;
        for (var index = 90; ; index++)
        {
            try
            {
                SceneManager.Register(sceneName, index, _ => new SceneObject(sceneName + " stand-in"));
                return;
            }
            catch (InvalidOperationException)
            {
                // that build index belongs to another scene: try the next one
            }
        }
    }
}
