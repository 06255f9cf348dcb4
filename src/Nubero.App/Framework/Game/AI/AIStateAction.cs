public class AIStateAction : AIStateBase
{
    public void SetSkill() { }
}
