/// <summary>On every entry of its state, sets a float parameter to a value not drawn since the cycle began.</summary>
public class AnimatorRandomParam : StateMachineBehaviour
{
    public string ValueName = "";
    public int ValueMax;
    public bool isDebug;
    public List<int> countList = new();
    public int curIndex;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (countList.Count == 0)
            for (int i = 0; i < ValueMax; i++) countList.Add(i);
        if (countList.Count == 0) return;
        int value = MathUtils.RandomInList(countList);
        countList.Remove(value);
        curIndex = value;
        if (isDebug) Debug.Log(ValueName + ":" + value);
        animator.SetFloat(ValueName, value);
    }
}
