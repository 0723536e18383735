'use strict';
// State shared by every module: the sockets and their binding, the event log and the clock.
// Each module keeps its own part beside this and empties it in its reset().

const LOG_LIMIT = 10000;

const state = {
  io: null,
  // socket id -> { socket, player, deviceId, address, connectedAt }
  sockets: new Map(),
  // player id -> Set of socket ids
  players: new Map(),
  log: [],
  clockOffsetMs: 0,
  // player id -> the address reported and seated in place of the socket's own (a test's override)
  addresses: new Map(),
};

function now() {
  return Date.now() + state.clockOffsetMs;
}

// The event log exists for the tests' control API only; a player's server keeps none.
let recording = false;

function setRecording(on) {
  recording = !!on;
}

function record(entry) {
  if (!recording) return;
  state.log.push(entry);
  if (state.log.length > LOG_LIMIT) state.log.splice(0, state.log.length - LOG_LIMIT);
}

// The JSON text of a received value for the log; one too deep to write is marked as such.
function jsonText(value) {
  try {
    return JSON.stringify(value);
  } catch {
    return '"(not writable as JSON)"';
  }
}

// The URL when it names this server's API as the client reaches it (loopback on the listening
// port, or the host the socket connected to), else null.
function ownApiUrl(url, socket) {
  if (typeof url !== 'string' || url.length === 0) return null;
  let u;
  try {
    u = new URL(url);
  } catch {
    return null;
  }
  const addr = state.io && state.io.httpServer && state.io.httpServer.address();
  if (!addr || u.protocol !== 'http:' || u.username || u.password || !u.pathname.startsWith('/api/')) return null;
  const port = Number(u.port || 80);
  if (u.hostname === '127.0.0.1' && port === addr.port) return u;
  const host = socket && socket.handshake && socket.handshake.headers && socket.handshake.headers.host;
  if (typeof host !== 'string') return null;
  let reached;
  try {
    reached = new URL(`http://${host}/`);
  } catch {
    return null;
  }
  return reached.hostname === u.hostname && Number(reached.port || 80) === port ? u : null;
}

function bind(socketId, player, deviceId) {
  const s = state.sockets.get(socketId);
  if (!s) return;
  if (s.player && s.player !== player) unbind(socketId);
  s.player = player;
  s.deviceId = deviceId;
  if (!state.players.has(player)) state.players.set(player, new Set());
  state.players.get(player).add(socketId);
}

function unbind(socketId) {
  const s = state.sockets.get(socketId);
  if (!s || !s.player) return;
  const set = state.players.get(s.player);
  if (set) {
    set.delete(socketId);
    if (set.size === 0) state.players.delete(s.player);
  }
  s.player = null;
}

function socketsOfPlayer(player) {
  const ids = state.players.get(player);
  if (!ids) return [];
  return [...ids].map((id) => state.sockets.get(id)).filter(Boolean);
}

// The address the back end knows a socket by: the test's override for its player, else its own.
function addressOf(entry) {
  return (entry.player && state.addresses.get(entry.player)) || entry.address;
}

function reset() {
  state.log = [];
  state.clockOffsetMs = 0;
  state.addresses.clear();
}

module.exports = { state, now, record, setRecording, jsonText, ownApiUrl, bind, unbind, socketsOfPlayer, addressOf, reset };
