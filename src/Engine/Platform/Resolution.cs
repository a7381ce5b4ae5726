/*
 * A pixel size with its refresh rate, printed like "1920 x 1080 @ 60Hz".
 */
namespace Mindpaw.Engine;

public struct Resolution
{
    public int width, height;
    public double refreshRate;
    public Resolution(int w, int h, double hz = 60) { width = w; height = h; refreshRate = hz; }
    public override readonly string ToString() => $"{width} x {height} @ {refreshRate:0}Hz";
}
