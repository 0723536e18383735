'use strict';
// REST over the socket: the four tunnel events run the same /api/ routes as plain HTTP, in this
// process, acknowledge with the body and then relay the named action to its receivers. Also the
// test routes the link's tests need (echo, status, empty, slow, json, image, big), served only
// under --test-controls.

const zlib = require('zlib');
const shared = require('../state');
const { redactPath } = require('../redact');
const { fieldText, apiError } = require('../values');

const { state } = shared;

// Actions a tunnel call may relay; anything else is logged and not pushed.
const TUNNEL_ACTIONS = new Set(['clubModified', 'addfriend', 'addedToblacklist', 'removedFromBlacklist', 'sendMessage', 'AccessBan', 'getClubs', 'getFriends']);
const ADMIN_ACTIONS = new Set(['AccessBan']);
// Actions that only the route itself may address: it names its one receiver and the push's data
// (out.relay), so a tunnel call cannot aim the push at another player or forge its content.
const ROUTE_ADDRESSED_ACTIONS = new Set(['addfriend', 'addedToblacklist', 'removedFromBlacklist']);
// Actions whose push carries a route's answer to one player: relayed only to the player that
// route named ("audience"), so a sender cannot aim a message, or another route's body, at anyone.
const AUDIENCE_ACTIONS = new Set(['sendMessage']);
const MAX_DELAY_MS = 600000;
const MAX_IMAGE_SIDE = 4096;
const MAX_BIG_BYTES = 50 * 1024 * 1024;

// A tunnel's fields and relay values are texts as a form carries them.
const text = fieldText;

// The API base this server serves: a tunnel URL elsewhere (another host, a path outside /api/) is refused.
function apiCallOf(url, socket) {
  const u = shared.ownApiUrl(url, socket);
  if (!u) return null;
  const path = u.pathname.slice('/api/'.length);
  let segments;
  try {
    segments = path.split('/').filter((s) => s.length).map(decodeURIComponent);
  } catch {
    return null;
  }
  return { path, segments, query: u.search };
}

// ---- seeded noise as a PNG: it does not compress, so its size follows its side ----

const CRC_TABLE = (() => {
  const t = new Uint32Array(256);
  for (let n = 0; n < 256; n++) {
    let c = n;
    for (let k = 0; k < 8; k++) c = c & 1 ? 0xedb88320 ^ (c >>> 1) : c >>> 1;
    t[n] = c >>> 0;
  }
  return t;
})();

function crc32(buf) {
  let c = 0xffffffff;
  for (let i = 0; i < buf.length; i++) c = CRC_TABLE[(c ^ buf[i]) & 0xff] ^ (c >>> 8);
  return (c ^ 0xffffffff) >>> 0;
}

function chunk(type, data) {
  const len = Buffer.alloc(4);
  len.writeUInt32BE(data.length);
  const body = Buffer.concat([Buffer.from(type, 'ascii'), data]);
  const crc = Buffer.alloc(4);
  crc.writeUInt32BE(crc32(body));
  return Buffer.concat([len, body, crc]);
}

function noisePng(side, seed) {
  const row = side * 3 + 1;
  const raw = Buffer.alloc(row * side);
  let x = (seed >>> 0) || 0x9e3779b9;
  for (let y = 0; y < side; y++) {
    raw[y * row] = 0;
    for (let i = 1; i < row; i++) {
      x ^= x << 13;
      x >>>= 0;
      x ^= x >>> 17;
      x ^= x << 5;
      x >>>= 0;
      raw[y * row + i] = x & 0xff;
    }
  }
  const ihdr = Buffer.alloc(13);
  ihdr.writeUInt32BE(side, 0);
  ihdr.writeUInt32BE(side, 4);
  ihdr[8] = 8; // bit depth
  ihdr[9] = 2; // RGB
  const sig = Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]);
  return Buffer.concat([sig, chunk('IHDR', ihdr), chunk('IDAT', zlib.deflateSync(raw, { level: 1 })), chunk('IEND', Buffer.alloc(0))]);
}

// ---- test routes ----

function echo(call) {
  if (call.method === 'POST') return { status: 200, body: call.fields };
  return { status: 200, body: { path: call.path, query: call.query || '', utc: shared.now() } };
}

function number(segment, max) {
  const n = Number(segment);
  return Number.isInteger(n) && n >= 0 && n <= max ? n : null;
}

const routes = [];
for (const method of ['GET', 'POST']) {
  routes.push(
    { method, path: 'echo', handle: echo },
    {
      method,
      path: 'status',
      handle(call) {
        const code = number(call.segments[1], 599);
        if (code === null || code < 100) return { status: 400, body: apiError(call.path, 400, 'txtBadRequest', 'status') };
        return { status: code, body: apiError(call.path, code, `txtStatus${code}`, 'status') };
      },
    },
    { method, path: 'empty', handle: () => ({ status: 200, body: '', type: 'text/plain' }) },
    {
      method,
      path: 'slow',
      handle(call) {
        const ms = number(call.segments[1], MAX_DELAY_MS);
        if (ms === null) return { status: 400, body: apiError(call.path, 400, 'txtBadRequest', 'slow') };
        return new Promise((resolve) => setTimeout(() => resolve(echo(call)), ms));
      },
    },
    {
      // The body is the JSON value written in the path, so a test can answer any value.
      method,
      path: 'json',
      handle(call) {
        const json = call.segments.slice(1).join('/');
        try {
          JSON.parse(json);
          return { status: 200, body: json, type: 'application/json' };
        } catch {
          return { status: 400, body: apiError(call.path, 400, 'txtBadRequest', 'json') };
        }
      },
    },
    {
      method,
      path: 'big',
      handle(call) {
        const size = number(call.segments[1], MAX_BIG_BYTES);
        if (size === null || size < 12) return { status: 400, body: apiError(call.path, 400, 'txtBadRequest', 'big') };
        return { status: 200, body: `{"pad":"${'x'.repeat(size - 10)}"}`, type: 'application/json' };
      },
    },
  );
}
routes.push({
  method: 'GET',
  path: 'image',
  handle(call) {
    const side = number(call.segments[1], MAX_IMAGE_SIDE);
    if (side === null || side < 1) return { status: 400, body: apiError(call.path, 400, 'txtBadRequest', 'image') };
    return { status: 200, body: noisePng(side, side), type: 'image/png' };
  },
});

// ---- the tunnel ----

// A route answered with the body: no "error" object, "success" when present "ok", "result" when present "0".
function succeeded(out) {
  if ((out.status || 200) >= 400) return false;
  const b = tunnelData(out);
  if (!b || typeof b !== 'object') return true;
  if ('error' in b) return false;
  if ('success' in b && b.success !== 'ok') return false;
  if ('result' in b && String(b.result) !== '0') return false;
  return true;
}

// What "data" carries: a picture as Base64, a text as a JSON string, JSON as its value.
function tunnelData(out) {
  if (Buffer.isBuffer(out.body)) return { imageBase64: out.body.toString('base64') };
  if (typeof out.body === 'string' && (out.type || 'application/json').startsWith('application/json') && out.body.length) {
    try {
      return JSON.parse(out.body);
    } catch {
      return out.body;
    }
  }
  return out.body === undefined ? '' : out.body;
}

function record(ctx, name, payload) {
  shared.record({ name, transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify(payload), ack: null });
}

function relay(ctx, p, out) {
  const action = text(p.action);
  if (!action) return;
  if (!TUNNEL_ACTIONS.has(action)) {
    record(ctx, 'relay refused', { action, reason: 'not allowed' });
    return;
  }
  if (ADMIN_ACTIONS.has(action) && !require('./13-admin').isAdmin(ctx.entry.player)) {
    record(ctx, 'relay refused', { action, reason: 'not an administrator' });
    return;
  }
  // A club event is the route's own: its text and receivers come from the club that changed, and
  // only a change that happened is told, whatever the call asked.
  if (action === 'clubModified') {
    if (!out.relay || !succeeded(out)) {
      record(ctx, 'relay held', { action, reason: out.relay ? 'the call failed' : 'no club change' });
      return;
    }
    const data = { data: `${out.relay.text},${shared.now()}` };
    let sent = 0;
    for (const player of out.relay.to) {
      for (const e of shared.socketsOfPlayer(player)) {
        e.socket.emit('clubModifiedResponse', data);
        sent++;
      }
    }
    record(ctx, 'relay', { event: 'clubModifiedResponse', receiverId: '', clubId: '', sent });
    return;
  }
  // A ban's push logs its receiver out: only the ban route's answer, once it stored that very ban, lets it go.
  if (action === 'AccessBan' && !(out && out.accessBanned && out.accessBanned === text(p.receiverId))) {
    record(ctx, 'relay held', { action, reason: 'no ban stored' });
    return;
  }
  if (p.IsActionOnSuccessOkOnly === '1' && !succeeded(out)) {
    record(ctx, 'relay held', { action, reason: 'the call failed' });
    return;
  }
  const receiverId = text(p.receiverId);
  const clubId = text(p.clubId);
  if (AUDIENCE_ACTIONS.has(action) && (out.audience === undefined || out.audience !== receiverId || clubId)) {
    record(ctx, 'relay refused', { action, reason: 'not the route\'s receiver' });
    return;
  }
  const players = new Set();
  const body = tunnelData(out);
  const addressed = ROUTE_ADDRESSED_ACTIONS.has(action);
  if (addressed) {
    const named = out.relay && out.relay.action === action ? out.relay.to : null;
    if (!named || named !== receiverId) {
      record(ctx, 'relay refused', { action, reason: named ? "not the route's receiver" : 'not a change the route made' });
      return;
    }
    players.add(named);
  } else {
    if (receiverId) players.add(receiverId);
    if (clubId && state.clubMembers) for (const m of state.clubMembers(clubId) || []) players.add(String(m));
  }
  let payload;
  if (addressed) {
    payload = { data: body && typeof body === 'object' && 'ResponseToReceiver' in body ? body.ResponseToReceiver : {} };
  } else if (p.IsForwardApiResponse === '1') {
    const forwarded = body && typeof body === 'object' && 'ResponseToReceiver' in body ? body.ResponseToReceiver : body;
    payload = { data: forwarded };
  } else {
    payload = { data: `${text(p.actionParams)},${shared.now()}` };
  }
  if (action === 'AccessBan') payload.bannedPlayerId = receiverId;
  const event = `${action}Response`;
  let sent = 0;
  for (const player of players) {
    for (const e of shared.socketsOfPlayer(player)) {
      e.socket.emit(event, payload);
      sent++;
    }
  }
  // A banned player's sockets bind no more, as at a ban's login refusal.
  if (action === 'AccessBan') for (const e of shared.socketsOfPlayer(receiverId)) shared.unbind(e.socket.id);
  record(ctx, 'relay', { event, receiverId, clubId, sent });
}

function tunnel(method) {
  return async (ctx, payload) => {
    const p = payload && typeof payload === 'object' ? payload : {};
    const target = apiCallOf(p.url, ctx.socket);
    if (!target) {
      record(ctx, 'tunnel refused', { url: redactPath(text(p.url)) });
      ctx.ack({ data: { error: 'url refused' } });
      return;
    }
    const fields = method === 'POST' && p.params && typeof p.params === 'object'
      ? Object.fromEntries(Object.entries(p.params).map(([k, v]) => [k, text(v)]))
      : {};
    let out;
    try {
      out = await state.runRoute({ method, ...target, fields, transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, address: ctx.entry.address });
    } catch (err) {
      out = { status: 500, body: apiError(redactPath(p.url), 500, 'txtServerError', redactPath(target.path)) };
      console.log(`tunnel ${method} failed: ${err.message}`);
    }
    ctx.ack({ data: tunnelData(out) });
    relay(ctx, p, out);
  };
}

const TUNNEL_EVENTS = { callGetUrl: 'GET', callGetUrlForClubs: 'GET', callPostUrl: 'POST', callPostUrlForClubs: 'POST' };
// A POST's fields travel as one flat "params" object; an uploaded picture is one long text in it.
const TUNNEL_LIMITS = { objects: ['params'], maxText: 11e6, maxBytes: 11e6 };

module.exports = {
  name: '05-rest',
  testRoutes: routes,
  events: Object.fromEntries(Object.entries(TUNNEL_EVENTS).map(([name, method]) => [name, tunnel(method)])),
  limits: Object.fromEntries(Object.keys(TUNNEL_EVENTS).map((name) => [name, TUNNEL_LIMITS])),
  // A text "error" is a failed socket attempt to the caller, as for a refused url.
  refusals: Object.fromEntries(Object.keys(TUNNEL_EVENTS).map((name) => [name, (ack) => ack({ data: { error: 'bad request' } })])),
};
