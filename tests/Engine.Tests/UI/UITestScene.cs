using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A loop with a UI event system and one scene; the test builds its widgets inside <see cref="Build"/>.</summary>
internal sealed class UITestScene : IDisposable
{
    public UITestScene(Action<UITestScene> build, Vector2? screen = null)
    {
        Loop = new FrameLoop(7);
        Loop.Input.ScreenSize = screen ?? new Vector2(1280, 720);
        Events = Loop.AddSystem(new UIEventSystem());
        Loop.RegisterScene("UI", s =>
        {
            Scene = s;
            build(this);
        });
        Loop.LoadSceneNow("UI");
        Step();
    }

    public FrameLoop Loop { get; }

    public UIEventSystem Events { get; }

    public Scene Scene { get; private set; } = null!;

    public SceneObject AddCanvas(string name, int sortOrder = 0)
    {
        var o = Scene.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An object with a rectangle at the centre of its parent, offset by <paramref name="position"/>, with an image.</summary>
    public SceneObject AddImage(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        o.AddComponent<UIImage>();
        return o;
    }

    public UIButton AddButton(string name, SceneObject parent, Vector2 position, Vector2 size, List<string> clicks)
    {
        var button = AddImage(name, parent, position, size).AddComponent<UIButton>();
        button.AddListener(() => clicks.Add(name));
        return button;
    }

    public void Step() => Loop.Step(1f / 60);

    /// <summary>One frame with the pointer at <paramref name="at"/>, held or not.</summary>
    public void Pointer(Vector2 at, bool held)
    {
        Loop.Input.PointerPosition = at;
        Loop.Input.PointerHeld = held;
        Step();
    }

    public void Tap(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }

    public void Dispose() => Loop.Dispose();
}
