using System.Collections;
using Hedgerow.Engine.Core;
using Hedgerow.Game.Content;
using Hedgerow.Game.Content.Scenes;

namespace Hedgerow.Game;

public static partial class GameAssembly
{
    /// <summary>
    /// A match to go straight into from the start-up gate, without the menu: host one on this machine (with bots),
    /// or join one by address and port. Put it in the application's services before the first scene loads.
    /// </summary>
    public sealed record QuickMatch
    {
        public const int DefaultPort = 7777;

        private QuickMatch(bool hosting, string address, int port)
        {
            Hosting = hosting;
            Address = address;
            Port = port;
        }

        public bool Hosting { get; }
        public string Address { get; }
        public int Port { get; }

        public static QuickMatch Host(int port) => new(true, "localhost", port);

        public static QuickMatch Join(string address, int port) => new(false, address, port);
    }

    /// <summary>
    /// Starts the quick match of the command line: waits for the content off the frame loop (the window keeps
    /// drawing meanwhile), gives the network manager the templates, then hosts or connects. The network layer then
    /// loads the match scene; a failure logs why and falls back to the menu.
    /// </summary>
    public sealed class QuickMatchStarter : Component
    {
        public const string ObjectName = "QuickMatch";
        private const string LogPrefix = "[QuickMatch] ";

        public QuickMatch? Request { get; set; }

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var request = Request;
            if (request == null) yield break;
            var app = App;
            var content = Task.Run(() => ContentOf(app));
            while (!content.IsCompleted) yield return null;
            if (content.IsFaulted)
            {
                App.Log.Error(LogPrefix + "the game's content could not be made: " + content.Exception?.GetBaseException().Message);
                App.Quit(1);
                yield break;
            }

            var manager = EnsureNetworkManager(App, TemplatesOf(App));
            manager.OnlineScene = GameScenes.Match;
            manager.NetworkPort = request.Port;
            if (request.Hosting)
            {
                App.Log.Info(LogPrefix + $"hosting a match on port {request.Port}");
                if (manager.StartHost()) yield break;
                App.Log.Error(LogPrefix + $"could not host on port {request.Port} (is it in use?)");
            }
            else
            {
                manager.NetworkAddress = request.Address;
                App.Log.Info(LogPrefix + $"joining {request.Address}:{request.Port}");
                // The server may not be up yet: a join that finds nobody there tries again a few times by itself.
                Frontend.JoinRetry.Install(App, request.Address, request.Port);
                if (manager.StartClient() != null) yield break;
                App.Log.Error(LogPrefix + $"could not join {request.Address}:{request.Port}");
            }
            if (App.Environment.IsServer) App.Quit(1);
            else App.Scenes.LoadSceneAsync(GameScenes.Menu);
        }
    }
}
