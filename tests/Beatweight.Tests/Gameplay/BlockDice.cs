namespace Beatweight.Tests.Gameplay;

/// <summary>A door draw that answers from a list (repeating the last answer) and records what it was asked.</summary>
internal sealed class BlockDice(params int[] answers) : Random
{
    private int next;

    public List<(int Min, int Max)> Asked { get; } = [];

    public override int Next(int minValue, int maxValue)
    {
        Asked.Add((minValue, maxValue));
        int answer = answers[Math.Min(next++, answers.Length - 1)];
        Assert.InRange(answer, minValue, maxValue - 1);
        return answer;
    }
}
