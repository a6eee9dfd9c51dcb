using System.Text;
using App;
using Engine;

namespace TestKit;

/// <summary>Host-side helpers: feed the host channel as stdin would, and stand-in game scenes.</summary>
public sealed partial class GameHarness
{
    private const int StandInBuildIndex = 90;
    private bool _hostChannelFresh;

    /// <summary>Makes the system its own host, as the app without a host app is: the launcher and its
    /// Esc handling (the question before leaving a game) join the running game.</summary>
    public App.Launcher.EscapeGuard AttachLauncher()
    {
        App.Launcher.Launcher.Attach();
        Step();
        return App.Launcher.EscapeGuard.Current ?? throw new InvalidOperationException("no Esc guard");
    }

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

    /// <summary>Lists a stand-in game (an empty scene under the game's scene name) when no game owns the
    /// id yet, so routing can be tested whichever games have landed. Call after boot.</summary>
    public static void StandInGame(string id, string sceneName, params string[] aliases)
    {
        if (GameList.Find(id) is not null) return;
        var index = StandInBuildIndex + GameList.All.Count; // above every real game's index, one per listed game
        GameList.Add(new GameInfo
        {
            Id = id,
            Aliases = aliases,
            Scene = sceneName,
            Scenes = [new SceneEntry(sceneName, index, _ => new SceneObject(sceneName + " stand-in"))],
            Title = id + " stand-in",
            Tagline = "",
            Picture = _ => { },
        });
    }
}
