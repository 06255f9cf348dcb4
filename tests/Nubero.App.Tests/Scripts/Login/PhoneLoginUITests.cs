/*
 * Checks that activating the phone login form restores both server addresses from the saved
 * environment, each time and not just the first.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Login;

public class PhoneLoginUITests
{
    [Fact]
    public void Each_opening_of_the_form_puts_a_changed_server_back_to_the_saved_one()
    {
        using var world = new AppWorld();
        PlayerPrefs.SetString(HttpConfig.EnvironmentKey, HttpConfig.InternalEnvironmentValue);
        var form = new GameObject("LoginCard");
        // Deactivated before the component is added, so that the first SetActive(true) in the loop
        // is a real opening.
        form.SetActive(false);
        form.AddComponent<PhoneLoginUI>();
        foreach (int _ in new[] { 1, 2 })
        {
            HttpConfig.BaseUrl = "https://elsewhere.example";
            HttpConfig.ChatBaseUrl = "https://elsewhere.example";
            form.SetActive(true);
            Assert.Equal(HttpConfig.InternalBaseUrl, HttpConfig.BaseUrl);
            Assert.Equal(HttpConfig.InternalBaseUrl, HttpConfig.ChatBaseUrl);
            form.SetActive(false);
        }
    }
}
