namespace Game.Activity.Events;

/// <summary>
/// A stand-in event of type None that the local features (daily quest, sign-in, star chest) fill to tag their
/// analytics and reward records. It never opens.
/// </summary>
public sealed class EmptyActivity : ActivityBase
{
    public EmptyActivity() : base(TypeOfActivity.None) { }

    public string Name { get; set; } = "";
    public int ScoreValue { get; set; }
    public int StageValue { get; set; }

    public override void InitFromLocal() => throw new NotImplementedException("A local feature's record never opens.");
    public override void AddGotGoal(int addCount, string from) => throw new NotImplementedException("A local feature's record gathers no goals.");
    public override bool CanGetGoal() => throw new NotImplementedException("A local feature's record gathers no goals.");

    public override bool IsEmpty => true;
    public override string ActivityName => Name;
    public override int Score => ScoreValue;
    public override int Stage => StageValue;
}
