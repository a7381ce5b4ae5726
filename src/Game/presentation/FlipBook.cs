/*
 * Steps through sprites on a timer, with the component's enabled flag serving as the play switch.
 * Awake finds missing renderers and fixes the frame interval; Update counts time and advances the
 * index, and Show draws it. Play can rewind first or carry on from where Stop left off.
 */
namespace Ostrevane;

/// <summary>Shows a list of sprites in turn at <see cref="FPS"/> frames a second on a sprite renderer and a UI image.</summary>
public class FlipBook : ScriptBehaviour
{
    public bool playOnStart = true;
    public int FPS = 25;
    [NonSerialized] public float internalSwapTime;
    [NonSerialized] public float currentTime;
    public Sprite?[] flipBook = [];
    [NonSerialized] public int currentIndex;
    public SpriteRenderer? spriteRenderer;
    public Image? uiRenderer;

    protected override void Awake()
    {
        if (!spriteRenderer) spriteRenderer = GetComponent<SpriteRenderer>();
        if (!uiRenderer) uiRenderer = GetComponent<Image>();
        enabled = playOnStart;
        // 25 frames a second gives 0.04 seconds; zero or less gives an infinite wait, so Update
        // never advances. Changing FPS after Awake has no effect.
        internalSwapTime = FPS > 0 ? 1f / FPS : float.PositiveInfinity;
    }

    public void Play(bool reset)
    {
        if (reset)
        {
            currentIndex = 0;
            currentTime = 0f;
            Show();
        }
        enabled = true;
    }

    public void Stop() => enabled = false;

    protected override void Update()
    {
        currentTime += Time.deltaTime;
        if (currentTime < internalSwapTime) return;
        // Wraps round: with three sprites, index 2 is followed by 0. The empty case avoids a
        // modulo by zero and lets Show report it.
        currentIndex = flipBook.Length == 0 ? 0 : (currentIndex + 1) % flipBook.Length;
        Show();
        // Leftover time is dropped, so a long frame advances one sprite at most.
        currentTime = 0f;
    }

    void Show()
    {
        if (flipBook.Length == 0)
        {
            Log.Error("Flipbook doesnt have any valid sprites!");
            enabled = false;
            return;
        }
        var sprite = flipBook[currentIndex];
        if (spriteRenderer.Alive()) spriteRenderer.sprite = sprite;
        if (uiRenderer.Alive()) uiRenderer.sprite = sprite;
    }
}
