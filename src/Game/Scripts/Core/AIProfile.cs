namespace ZOQ;

/// <summary>A rival's personality, listed in the configuration by rival slot; never saved.</summary>
public sealed class AIProfile
{
    public string name = "Bot";
    /// <summary>A word for the rival's character (shown in the play test's report).</summary>
    public string personality = "Casual";
    /// <summary>How often the rival thinks.</summary>
    public float decisionSpeed = 1;
    /// <summary>The rival's timing quality on the throw meter.</summary>
    public float meterSkill = 0.5f;
    /// <summary>How much the rival prefers training over throwing.</summary>
    public float trainingBias = 0.5f;
    /// <summary>How freely the rival spends its cash.</summary>
    public float spendingBias = 0.6f;
}
