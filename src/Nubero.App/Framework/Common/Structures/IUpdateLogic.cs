namespace ardo.common.structures;

/// <summary>A fixed-step logic update with integer time, run in <see cref="LogicOrder"/> by its host.</summary>
public interface IUpdateLogic
{
    void OnUpdateLogic(int deltaTime);
    void OnLateUpdateLogic();
    int LogicOrder { get; }
}
