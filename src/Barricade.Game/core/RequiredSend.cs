using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;

namespace Barricade.Game.Core;

/// <summary>Sends a message that needs a receiver to the object of a name; a missing object writes one error line.</summary>
internal static class RequiredSend
{
    public static void To(World world, string objectName, MessageName message, in MessageArg arg = default)
    {
        var target = world.Find(objectName);
        if (target is null)
            world.Print($"error: message \"{message.Name}\" has no object \"{objectName}\" to go to");
        else
            target.SendMessage(message, arg, required: true);
    }
}
