/// <summary>Marks the phone change form's page object; the form itself is <see cref="PhonePage"/>.</summary>
public class ChangePhonePage : MonoBehaviour
{
}
