namespace Dornak.Features.Hud;

public static class FloatingNumberExtensions
{
    /// <summary>Counts the text's life down; at its end stops the animation where it is and reports true.</summary>
    public static bool Tick(this ref FloatingTextComponent text, float deltaTime)
    {
        var number = text.floatingNumber;
        number.timeAlive -= deltaTime;
        if (number.timeAlive > 0f) return false;
        text.sequence.Kill(false);
        text.sequence = default;
        return true;
    }
}
