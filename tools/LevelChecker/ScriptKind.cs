namespace Mindpaw.Tools;

/// <summary>The device a written play script uses: the mouse alone, the keyboard alone, or a pad alone.</summary>
public enum ScriptKind { Mouse, Keyboard, Pad }
