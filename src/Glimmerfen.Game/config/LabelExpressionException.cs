#nullable enable
namespace Glimmerfen.Game.Config;

/// <summary>Why a label expression could not be evaluated; the one error <see cref="EvalUtils.EvalExpression(string?, IEnumerable{KeyValuePair{string, object?}}?)"/> throws.</summary>
public sealed class LabelExpressionException : Exception
{
    public LabelExpressionException() { }

    public LabelExpressionException(string message) : base(message) { }

    public LabelExpressionException(string message, Exception inner) : base(message, inner) { }
}
