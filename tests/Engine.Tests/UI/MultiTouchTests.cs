/*
 * Checks that a UI component can tell a one-finger drag from a two-finger pinch when several
 * pointers are down. PinchArea tracks the pressed pointers and turns their drags into a running
 * movement or a running change of distance. The tests put one over the whole canvas, queue finger
 * input through Sim, let Frames deliver it, and then read the two totals.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A camera touch area in the way the game uses one: one finger drags, two fingers pinch,
/// the first two fingers down count.</summary>
public sealed class PinchArea : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Vector2 delta;
    public float pinch;
    /// <summary>
    /// Holds the same ids as fingerOrder, so a press and a release must update both.
    /// </summary>
    private readonly Dictionary<int, Vector2> pointers = new();
    private readonly List<int> fingerOrder = new(4);

    public void OnPointerDown(PointerEventData e)
    {
        pointers[e.PointerId] = e.Position;
        if (!fingerOrder.Contains(e.PointerId)) fingerOrder.Add(e.PointerId);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!pointers.ContainsKey(e.PointerId)) return;
        // Only the two longest-held fingers pinch; a third falls through, has its position stored
        // and adds to neither total.
        if (pointers.Count >= 2 && fingerOrder.IndexOf(e.PointerId) is 0 or 1)
        {
            // The old distance must be taken before this finger's position is overwritten, or the
            // difference would be zero.
            float before = Vector2.Distance(pointers[fingerOrder[0]], pointers[fingerOrder[1]]);
            pointers[e.PointerId] = e.Position;
            pinch += Vector2.Distance(pointers[fingerOrder[0]], pointers[fingerOrder[1]]) - before;
            return;
        }
        pointers[e.PointerId] = e.Position;
        if (pointers.Count == 1) delta += e.Delta;
    }

    public void OnPointerUp(PointerEventData e)
    {
        pointers.Remove(e.PointerId);
        // Closes the gap in the order, so a waiting third finger moves up into the pinching pair.
        fingerOrder.Remove(e.PointerId);
    }
}

public sealed class MultiTouchTests : UiFixture
{
    private readonly PinchArea area;

    public MultiTouchTests()
    {
        var rt = Fill(root, "LookArea");
        AddImage(rt, alpha: 0.001f);
        area = rt.GameObject.AddComponent<PinchArea>();
    }

    [Fact]
    public void OneFingerDragAddsItsMovement()
    {
        Sim.Drag(new Vector2(1000, 500), new Vector2(1100, 500), steps: 5, pointerId: 1);
        Frames(7);
        Assert.Equal(new Vector2(100, 0), area.delta, new VectorComparer());
        Assert.Equal(0, area.pinch);
    }

    [Fact]
    public void TwoFingersSpreadingApartPinch()
    {
        Sim.Press(new Vector2(900, 500), pointerId: 1).Press(new Vector2(1100, 500), pointerId: 2);
        Frames();
        Assert.Equal(2, InputSystem.Pointers.Count(p => p.Phase == TouchPhase.Began));
        // Each step moves both fingers 5 outwards, so the gap grows from 200 to 250 and pinch ends
        // at 50.
        for (int i = 1; i <= 5; i++)
            Sim.MoveTo(new Vector2(900 - 5 * i, 500), pointerId: 1).MoveTo(new Vector2(1100 + 5 * i, 500), pointerId: 2);
        Frames(5);
        Assert.Equal(50, area.pinch, 2);
        Assert.Equal(Vector2.Zero, area.delta);
        Sim.Release(1).Release(2);
        Frames();
        Assert.DoesNotContain(InputSystem.Pointers, p => p.IsDown);
    }

    [Fact]
    public void AThirdFingerMovesNothing()
    {
        Sim.Press(new Vector2(900, 500), pointerId: 1).Press(new Vector2(1100, 500), pointerId: 2).Press(new Vector2(1000, 300), pointerId: 3);
        Frames();
        Sim.Drag(new Vector2(1000, 300), new Vector2(1200, 300), steps: 4, pointerId: 3, release: false);
        Frames(6);
        Assert.Equal(0, area.pinch);
        Assert.Equal(Vector2.Zero, area.delta);
    }
}
