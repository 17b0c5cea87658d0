namespace Ondravel.Backend.Functions;

/// <summary>One remote function: reads its request bytes and answers with its response bytes.</summary>
internal interface IFunctionHandler
{
    string Name { get; }

    Google.Protobuf.Reflection.MessageDescriptor RequestDescriptor { get; }

    Google.Protobuf.Reflection.MessageDescriptor ResponseDescriptor { get; }

    /// <summary>Parses the body; a body that is not this function's request throws <see cref="Google.Protobuf.InvalidProtocolBufferException"/>.</summary>
    FunctionCall Parse(byte[] body);
}
