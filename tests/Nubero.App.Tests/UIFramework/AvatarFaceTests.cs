/*
 * Compares default faces by sprite reference, not by pixels, so the tests rest on Avatar and
 * HomeArt handing back the same object when asked again.
 */
namespace Nubero.App.Tests.UIFramework;

/// <summary>Default faces: a friend keeps one face everywhere and never wears the user's own colouring.</summary>
public class AvatarFaceTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(-7L)]
    [InlineData(1L)]
    [InlineData(10002L)]
    [InlineData(long.MaxValue)]
    public void A_person_face_is_stable_and_never_the_users_own(long uid)
    {
        Assert.Same(Avatar.PersonFace(uid), Avatar.PersonFace(uid));
        // Zero, negative and largest uids count too: none may fall on the user's own sprite.
        Assert.NotSame(HomeArt.DefaultAvatar(), Avatar.PersonFace(uid));
    }

    [Fact]
    public void Neighbouring_uids_get_different_faces_and_the_mascots_their_portraits()
    {
        Assert.NotSame(Avatar.PersonFace(10002), Avatar.PersonFace(10003));
        // Id 3 shows the other branch: an id without a portrait gives null.
        Assert.Equal(
            (HomeArt.TuvelAvatar(), HomeArt.MarraAvatar(), (Sprite?)null),
            (Avatar.MascotFace(CharacterDatabase.TuvelId), Avatar.MascotFace(CharacterDatabase.MarraId), Avatar.MascotFace(3)));
    }
}
