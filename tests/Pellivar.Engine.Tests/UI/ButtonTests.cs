/*
 * Drives buttons the way a player does: input events go to Pointer, a frame processes them, and
 * the test then looks at the listeners that ran or the tint being drawn. The point (540, 960) lies
 * on the button and (10, 10) beside it. The last tests cover persistent listeners, which are bound
 * to a component and a method name and follow a button when it is copied, unlike listeners added
 * as delegates.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class ButtonTests : UITest
{
    /// <summary>
    /// Persistent listeners name a method on a component, so the copy tests need a real component
    /// with a named method; a lambda would not do.
    /// </summary>
    public sealed class Counter : MonoBehaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    /// <summary>
    /// No test assigns targetGraphic, so the tint tests rely on the button picking up the Image on
    /// its own object.
    /// </summary>
    private static Button MakeButton(Transform parent)
    {
        var image = MakeGraphic<Image>("Button", parent, new Vector2(300, 120));
        return image.gameObject.AddComponent<Button>();
    }

    private void Tap()
    {
        Pointer.Click(540, 960);
        Frames(1);
    }

    [Fact]
    public void Replaced_listeners_run_alone()
    {
        var button = MakeButton(MakeCanvas().transform);
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("old"));
        Frames(1);

        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => calls.Add("new"));
        Tap();

        Assert.Equal(["new"], calls);
    }

    [Fact]
    public void A_removed_listener_no_longer_runs_and_a_failing_one_does_not_stop_the_rest()
    {
        var button = MakeButton(MakeCanvas().transform);
        var calls = new List<string>();
        // The delegate is kept in a variable because removal needs an equal one, and a second
        // lambda with the same text would not be equal.
        Action first = () => calls.Add("first");
        button.onClick.AddListener(first);
        // The failing listener stands ahead of "last", so "last" runs only if the exception is
        // caught for each listener separately.
        button.onClick.AddListener(() => throw new InvalidOperationException("broken action"));
        button.onClick.AddListener(() => calls.Add("last"));
        button.onClick.RemoveListener(first);
        Frames(1);

        Tap();

        Assert.Equal(["last"], calls);
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("broken action"));
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Only_an_interactable_button_under_interactable_groups_clicks(bool buttonInteractable, bool groupInteractable, int expectedClicks)
    {
        var canvas = MakeCanvas();
        // The group sits on the canvas, above the button, so the third case shows that a parent's
        // setting blocks the click although the button's own flag is true.
        canvas.gameObject.AddComponent<CanvasGroup>().interactable = groupInteractable;
        var button = MakeButton(canvas.transform);
        button.interactable = buttonInteractable;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Frames(1);

        Tap();

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_non_interactable_button_shows_its_disabled_tint()
    {
        var button = MakeButton(MakeCanvas().transform);
        button.interactable = false;
        Frames(1);

        // The tint shows in drawColor, the colour the graphic is drawn with.
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.drawColor);
    }

    [Fact]
    public void The_tint_follows_hover_press_and_release()
    {
        var button = MakeButton(MakeCanvas().transform);
        Frames(1);
        var seen = new List<Mathematics.Color>();
        foreach (var e in new[] { InputEvent.PointerMove(540, 960), InputEvent.PointerDown(540, 960), InputEvent.PointerUp(540, 960), InputEvent.PointerMove(10, 10) })
        {
            Pointer.Push(e);
            // A frame after each event lets every tint be read before the next event replaces it.
            // Release gives the highlighted colour again, because the pointer is still over the
            // button; only moving away restores the normal one.
            Frames(1);
            seen.Add(button.targetGraphic!.drawColor);
        }

        var c = button.colors;
        Assert.Equal([c.highlightedColor, c.pressedColor, c.highlightedColor, c.normalColor], seen);
    }

    [Fact]
    public void A_button_that_appears_under_a_resting_mouse_shows_its_hover()
    {
        var button = MakeButton(MakeCanvas().transform);
        button.gameObject.SetActive(false);
        // The only move event comes while the button is inactive. Its hover must later be found
        // from the resting pointer position, without a new event.
        Pointer.Push(InputEvent.PointerMove(540, 960));
        Frames(1);

        button.gameObject.SetActive(true);
        Frames(2);

        Assert.Equal(button.colors.highlightedColor, button.targetGraphic!.drawColor);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_the_component_it_was_bound_to()
    {
        var canvas = MakeCanvas();
        var template = GameObject.CreateTemplate("Item", rect: true);
        var counter = template.AddComponent<Counter>();
        var buttonObject = new GameObject("Button", rect: true);
        buttonObject.transform.SetParent(template.transform, false);
        ((RectTransform)buttonObject.transform).sizeDelta = new Vector2(300, 120);
        buttonObject.AddComponent<Image>();
        // The listener is bound to the Counter of the template. Copying has to redirect it to the
        // Counter of the copy, or the tap would count on the template.
        buttonObject.AddComponent<Button>().onClick.AddPersistentListener(counter, nameof(Counter.Count));

        var copy = EngineObject.Instantiate(template, canvas.transform);
        Frames(1);
        Tap();

        Assert.Equal(1, copy.GetComponent<Counter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    [Fact]
    public void A_copy_of_a_live_button_leaves_the_run_time_actions_behind()
    {
        var canvas = MakeCanvas();
        var original = MakeButton(canvas.transform);
        var counter = original.gameObject.AddComponent<Counter>();
        var lambdaCalls = 0;
        original.onClick.AddListener(() => lambdaCalls++);
        original.onClick.AddPersistentListener(counter, nameof(Counter.Count));
        // Original and copy have the same place on the canvas, so the original is switched off to
        // leave the tap to the copy. The copy is activated explicitly below because it is made
        // from an inactive object.
        original.gameObject.SetActive(false);

        var copy = EngineObject.Instantiate(original.gameObject, canvas.transform);
        copy.SetActive(true);
        Frames(1);
        Tap();

        Assert.Equal(0, lambdaCalls);
        // The copy's own Counter got the click. The original's stays at 0, and the lambda was not
        // carried over.
        Assert.Equal((0, 1), (counter.Clicks, copy.GetComponent<Counter>()!.Clicks));
    }

    [Fact]
    public void Binding_a_method_that_does_not_exist_is_refused_with_its_name()
    {
        var button = MakeButton(MakeCanvas().transform);
        var counter = button.gameObject.AddComponent<Counter>();

        // The name is checked when the listener is bound, so a misspelt method fails here and not
        // at the first click.
        var e = Assert.Throws<ArgumentException>(() => button.onClick.AddPersistentListener(counter, "Nope"));

        Assert.Contains("\"Nope\"", e.Message);
    }
}
