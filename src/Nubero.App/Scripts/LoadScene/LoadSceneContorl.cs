/// <summary>The loading scene's driver: the target and login type of the last <see cref="LoadManager"/> request.</summary>
public class LoadSceneContorl : SceneLoadDriver
{
    protected override string ReadTargetScene() => LoadManager.Instance.GetTargetSceneName();

    protected override string ReadLoginType() => LoadManager.Instance.GetLoginType();
}
