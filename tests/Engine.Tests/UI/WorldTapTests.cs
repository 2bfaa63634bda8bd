/*
 * Checks that taps reach objects in the 3D scene through the camera, and that widgets in front
 * take them first. Setup puts a box with a collider on the camera's axis, so the screen centre
 * (640, 360) hits it and the corner (40, 40) misses. The Cup component counts the events it
 * receives and keeps the hit point of the last click.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

public class WorldTapTests
{
    sealed class Cup : Component, IPointerDownHandler, IPointerClickHandler
    {
        public int Downs, Clicks;
        public Vector3 Where;
        public void OnPointerDown(PointerEventData data) => Downs++;
        public void OnPointerClick(PointerEventData data) { Clicks++; Where = data.worldPosition; }
    }

    static (UiFixture f, Cup cup) Setup()
    {
        var f = new UiFixture();
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        // Ten units back, facing +Z towards the box at the origin, whose near face is at z = -1.
        cam.Transform.Position = new Vector3(0, 0, -10);
        var box = new SceneObject("Cup");
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var cup = box.AddComponent<Cup>();
        f.Host.RunFrames(2);
        return (f, cup);
    }

    [Fact]
    public void Tapping_an_object_in_the_scene_reaches_its_handlers()
    {
        var (f, cup) = Setup();
        f.Tap(new Vector2(640, 360));
        Assert.Equal(1, cup.Downs);
        Assert.Equal(1, cup.Clicks);
        // The click carries the point where the ray meets the collider's surface, not the object's
        // centre at z = 0.
        Assert.Equal(-1f, cup.Where.Z, 3); // the front face

        f.Tap(new Vector2(40, 40)); // beside it
        Assert.Equal(1, cup.Downs);
    }

    [Fact]
    public void A_widget_over_the_object_takes_the_tap_and_sliding_off_cancels_the_click()
    {
        var (f, cup) = Setup();
        // The button covers the middle of the screen, where the box is seen, so both lie under the
        // same tap.
        var button = UiFactory.Button(f.Root, "Over", "X", size: new Vector2(100, 100));
        f.Tap(new Vector2(640, 360));
        Assert.Equal(0, cup.Downs);

        // With the button hidden the same point reaches the cup again, so the single press counted
        // below comes from the next gesture.
        button.SceneObject.SetActive(false);
        var t = f.Now;
        // Pressed on the cup but released at the corner. A click needs both ends on the same
        // object, so only the press is counted.
        f.Input.PressAt(t, new Vector2(640, 360)).MoveAt(t + 0.05, new Vector2(40, 40)).ReleaseAt(t + 0.1);
        f.Host.RunSeconds(0.3);
        Assert.Equal(1, cup.Downs);
        Assert.Equal(0, cup.Clicks);
    }
}
