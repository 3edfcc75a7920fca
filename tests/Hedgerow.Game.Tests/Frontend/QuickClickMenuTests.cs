using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Tests.Frontend;

/// <summary>
/// Presses that begin and end between two frames, as a device source reports them after a slow frame, on the real
/// menu scene: a click on a button opens its panel, a key tap moves the keyboard's focus, each once.
/// </summary>
public sealed class QuickClickMenuTests : IDisposable
{
    /// <summary>A device source whose next poll brings a whole press and release at once.</summary>
    private sealed class BetweenFrames : IInputSource
    {
        public Action<Input>? Next;

        public void Poll(Input input)
        {
            Next?.Invoke(input);
            Next = null;
        }
    }

    private readonly AssembledMenu _menu = new("http://127.0.0.1:9/");
    private readonly BetweenFrames _source = new();

    public QuickClickMenuTests() => _menu.App.GetSystem<InputSystem>()!.AddSource(_source);

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void A_click_within_one_frame_on_a_menu_button_opens_its_panel()
    {
        Button settings = _menu.App.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Settings" && b.GameObject.ActiveInHierarchy);
        Vector2 at = settings.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
        int clicks = 0;
        settings.OnClick.AddListener(() => clicks++);
        _source.Next = input =>
        {
            input.MoveMouseTo(at);
            input.SetMouseButton(MouseButton.Left, true);
            input.SetMouseButton(MouseButton.Left, false);
        };
        _menu.Step(3);
        Assert.Equal(1, clicks);
        Assert.Equal(Game.Frontend.MainMenuScreen.SettingsPage, _menu.Menu.currentMenu);
    }

    [Fact]
    public void A_key_tap_within_one_frame_counts_as_one_press_and_one_release()
    {
        var input = Input.Of(_menu.App)!;
        var seen = new List<string>();
        _source.Next = i =>
        {
            i.SetKey(KeyCode.Escape, true);
            i.SetKey(KeyCode.Escape, false);
        };
        _menu.Menu.SwitchMenu(Game.Frontend.MainMenuScreen.SettingsPage);
        for (int frame = 0; frame < 3; frame++)
        {
            _menu.Step();
            if (input.GetKeyDown(KeyCode.Escape)) seen.Add("down");
            if (input.GetKeyUp(KeyCode.Escape)) seen.Add("up");
        }
        Assert.Equal(["down", "up"], seen);
        // Escape's press reached the menu: back to the main page.
        Assert.Equal(Game.Frontend.MenuControl.MainPage, _menu.Menu.currentMenu);
    }
}
