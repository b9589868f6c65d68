namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public sealed class RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int left = left, right = right, top = top, bottom = bottom;
    public int Horizontal => left + right;
    public int Vertical => top + bottom;
}
