#!/usr/bin/env bash
# Regenerates the descriptor sets (*.pb) and the generated C# code from the .proto files here.
# Needs protoc (Debian: protobuf-compiler) and, for descriptor.pb, libprotobuf-dev's descriptor.proto.
set -euo pipefail
cd "$(dirname "$0")"
protoc -I . -o scalars.pb scalars.proto
protoc -I . -o legacy.pb legacy.proto
protoc -I . -o imported.pb imported.proto
protoc -I . -o plain.pb plain.proto
protoc -I . -o compat.pb compat.proto
protoc -I /usr/include -o descriptor.pb google/protobuf/descriptor.proto
protoc -I . --csharp_out=../Generated scalars.proto legacy.proto
