#!/usr/bin/env bash
# Regenerates player.pb and the generated C# code from player.proto (needs protoc, Debian: protobuf-compiler).
set -euo pipefail
cd "$(dirname "$0")"
protoc -I . -o player.pb player.proto
protoc -I . --csharp_out=../Generated player.proto
